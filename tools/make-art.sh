#!/usr/bin/env bash
# Draws the shell's start-up art procedurally with ImageMagick, so it can be remade or restyled.
# Output: src/Player/Assets/Resources/Textures/{LoadingBg,Icon}.png and content/notice/banner.jpg.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Player/Assets/Resources/Textures
mkdir -p "$out" content/notice
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
W=1080; H=2340

# Sky: the night-storm gradient with soft clouds.
convert -size ${W}x${H} gradient:'#0f1430-#2b3768' "$tmp/sky.png"
convert -size 270x585 -seed 7 plasma:'#3a4a86-#10152e' -blur 0x6 -resize ${W}x${H}! \
  -modulate 90,60 "$tmp/clouds.png"
convert "$tmp/sky.png" "$tmp/clouds.png" -compose soft-light -composite "$tmp/sky2.png"
# A glow behind the title area and a faint cyan rim low on the horizon.
convert -size ${W}x${H} xc:none -fill 'rgba(95,212,255,0.22)' -draw "ellipse 540,640 520,300 0,360" -blur 0x90 "$tmp/glow.png"
convert -size ${W}x${H} xc:none -fill 'rgba(255,181,71,0.16)' -draw "ellipse 540,1640 700,160 0,360" -blur 0x80 "$tmp/horizon.png"
# A solid lightning bolt with a side branch, white-cyan core with a bloom; inside the frame on the right,
# clear of the title.
bolt=$(tools/bolt-shape.py 30 968,130 930,300 978,334 902,520 952,556 872,780)
branch=$(tools/bolt-shape.py 14 904,524 856,552 826,606)
convert -size ${W}x${H} xc:none -fill 'rgba(225,248,255,0.97)' -draw "polygon $bolt" -draw "polygon $branch" \
  -blur 0x0.8 "$tmp/boltcore.png"
convert "$tmp/boltcore.png" -channel RGB -fill '#5fd4ff' -colorize 100 +channel -blur 0x22 \
  -channel A -evaluate multiply 2.2 +channel "$tmp/boltglow.png"
# The focal point mid-screen: the storm's eye, a glowing spirit orb in two tilted rings with a few sparks.
convert -size ${W}x${H} xc:none -fill 'rgba(95,212,255,0.30)' -draw "circle 540,1200 540,930" -blur 0x70 "$tmp/eyeglow.png"
convert -size ${W}x${H} xc:none -fill none -stroke 'rgba(150,225,255,0.55)' -strokewidth 5 \
  -draw "ellipse 540,1200 300,70 0,360" -stroke 'rgba(255,181,71,0.5)' -strokewidth 4 \
  -draw "ellipse 540,1200 230,54 0,360" -distort SRT '540,1200 1 -14' -blur 0x1 "$tmp/eyerings.png"
convert -size ${W}x${H} xc:none -fill 'rgba(255,255,255,1)' -draw "circle 540,1200 540,1120" -blur 0x18 \
  \( -size ${W}x${H} xc:none -fill 'rgba(190,240,255,1)' -draw "circle 540,1200 540,1140" -blur 0x6 \) -composite \
  -fill 'rgba(255,213,140,0.95)' -draw "circle 300,1130 300,1121" -draw "circle 800,1260 800,1252" \
  -draw "circle 650,1040 650,1034" -draw "circle 420,1320 420,1314" -blur 0x2 "$tmp/eyecore.png"
# Layered ridges, far to near, darker as they come closer.
ridge() { # colour, baseline, amplitude, seed
  local pts="0,$H" x=0 y
  RANDOM=$4
  while [ $x -le $W ]; do
    y=$(( $2 - (RANDOM % $3) )); pts="$pts $x,$y"; x=$(( x + 60 + RANDOM % 70 ))
  done
  pts="$pts $W,$(( $2 - $3 / 2 )) $W,$H"
  convert -size ${W}x${H} xc:none -fill "$1" -draw "polygon $pts" -blur 0x1.2 "$5"
}
ridge '#202a55' 1700 220 11 "$tmp/r1.png"
ridge '#171f43' 1880 200 23 "$tmp/r2.png"
ridge '#10162f' 2060 170 37 "$tmp/r3.png"
# A watchtower on the middle ridge.
convert -size ${W}x${H} xc:none -fill '#171f43' -draw "polygon 250,1790 262,1560 248,1560 275,1490 302,1560 288,1560 300,1790" \
  -fill 'rgba(255,181,71,0.9)' -draw "rectangle 270,1585 280,1600" "$tmp/tower.png"
convert "$tmp/sky2.png" "$tmp/glow.png" -composite "$tmp/horizon.png" -composite "$tmp/boltglow.png" -composite \
  "$tmp/boltcore.png" -composite "$tmp/eyeglow.png" -composite "$tmp/eyerings.png" -composite "$tmp/eyecore.png" -composite \
  "$tmp/r1.png" -composite "$tmp/tower.png" -composite "$tmp/r2.png" -composite \
  "$tmp/r3.png" -composite -dither None -quality 95 -strip PNG24:"$out/LoadingBg.png"

# Icon: a bright storm-blue tile with an amber bolt, so it stands out from the splash's deep indigo.
S=420
convert -size ${S}x${S} xc:none -fill white -draw "roundrectangle 8,8 411,411 88,88" "$tmp/tile.png"
convert -size ${S}x${S} gradient:'#63d2ff-#2d4fc4' "$tmp/grad.png"
convert -size ${S}x${S} xc:none -fill 'rgba(255,255,255,0.35)' -draw "ellipse 210,120 220,130 0,360" -blur 0x40 "$tmp/sheen.png"
convert "$tmp/grad.png" "$tmp/sheen.png" -composite "$tmp/tile.png" -alpha set -compose DstIn -composite "$tmp/tile2.png"
convert -size ${S}x${S} xc:none -fill '#ffb547' -stroke '#fff1cf' -strokewidth 5 \
  -draw "polygon 240,70 130,236 200,236 170,356 292,172 222,172" "$tmp/bolt.png"
convert "$tmp/bolt.png" -background 'rgba(16,22,60,0.9)' -shadow 70x12+0+8 "$tmp/boltshadow.png"
# A lighter rim and a dark outer edge, so the tile reads on any background.
convert -size ${S}x${S} xc:none -fill none -stroke 'rgba(255,255,255,0.75)' -strokewidth 5 \
  -draw "roundrectangle 11,11 408,408 85,85" "$tmp/rim.png"
convert "$tmp/tile2.png" "$tmp/rim.png" -composite \( "$tmp/boltshadow.png" -gravity center \) -gravity center -composite \
  "$tmp/bolt.png" -composite -strip PNG32:"$out/Icon.png"

# The sample announcement's banner (served by the dev server as JPEG).
convert -size 960x400 gradient:'#2b3768-#141a33' \( -size 960x400 -seed 3 plasma:'#5fd4ff-#26315c' -blur 0x8 \) \
  -compose soft-light -composite -fill 'rgba(255,181,71,0.9)' \
  -draw "polygon 520,60 420,220 490,220 460,340 580,170 510,170" -quality 88 content/notice/banner.jpg
echo "art written to $out and content/notice"
