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
# A lightning bolt with a side branch, cyan core with a bloom; kept to the right edge, clear of the title.
convert -size ${W}x${H} xc:none -stroke 'rgba(200,240,255,0.95)' -strokewidth 5 -fill none \
  -draw "polyline 1010,40 968,200 1012,236 936,440 984,474 900,690" \
  -strokewidth 3 -draw "polyline 936,440 884,520 872,600" "$tmp/boltcore.png"
convert "$tmp/boltcore.png" -blur 0x14 -channel A -evaluate multiply 1.8 +channel "$tmp/boltglow.png"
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
  "$tmp/boltcore.png" -composite "$tmp/r1.png" -composite "$tmp/tower.png" -composite "$tmp/r2.png" -composite \
  "$tmp/r3.png" -composite -dither None -quality 95 -strip PNG24:"$out/LoadingBg.png"

# Icon: a rounded tile with an amber bolt inside a cyan ring.
S=420
convert -size ${S}x${S} xc:none -fill '#26315c' -draw "roundrectangle 8,8 411,411 88,88" "$tmp/tile.png"
convert -size ${S}x${S} radial-gradient:'#3b4c8c-#1a2245' "$tmp/rad.png"
convert "$tmp/rad.png" "$tmp/tile.png" -alpha set -compose DstIn -composite "$tmp/tile2.png"
convert -size ${S}x${S} xc:none -stroke '#5fd4ff' -strokewidth 10 -fill none -draw "circle 210,210 210,70" \
  -blur 0x1 "$tmp/ring.png"
convert -size ${S}x${S} xc:none -fill '#ffb547' -stroke '#ffe2a8' -strokewidth 3 \
  -draw "polygon 232,96 150,226 204,226 182,324 270,184 214,184" "$tmp/bolt.png"
convert "$tmp/bolt.png" -background 'rgba(255,181,71,0.8)' -shadow 80x10+0+0 "$tmp/boltshadow.png"
# A faint lighter rim, so the tile stands off a background of its own colour.
convert -size ${S}x${S} xc:none -fill none -stroke 'rgba(130,160,240,0.55)' -strokewidth 4 \
  -draw "roundrectangle 10,10 409,409 86,86" "$tmp/rim.png"
convert "$tmp/tile2.png" "$tmp/rim.png" -composite "$tmp/ring.png" -composite \( "$tmp/boltshadow.png" -gravity center \) -gravity center -composite \
  "$tmp/bolt.png" -composite -strip PNG32:"$out/Icon.png"

# The sample announcement's banner (served by the dev server as JPEG).
convert -size 960x400 gradient:'#2b3768-#141a33' \( -size 960x400 -seed 3 plasma:'#5fd4ff-#26315c' -blur 0x8 \) \
  -compose soft-light -composite -fill 'rgba(255,181,71,0.9)' \
  -draw "polygon 520,60 420,220 490,220 460,340 580,170 510,170" -quality 88 content/notice/banner.jpg
echo "art written to $out and content/notice"
