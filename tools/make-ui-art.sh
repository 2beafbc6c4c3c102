#!/usr/bin/env bash
# Draws the pictures of the SDK stand-in's screens and of the demo game with ImageMagick, in the style of
# the key art (tools/make-art.sh): night-storm gradients, soft glows, amber and cyan light, solid bolts.
# Output: src/DeviceSdk/Art/*.png (built into the stand-in) and src/Player/Assets/Resources/Textures/Demo/*.png.
# Needs: apt-get install imagemagick
set -euo pipefail
cd "$(dirname "$0")/.."
sdk=src/DeviceSdk/Art
demo=src/Player/Assets/Resources/Textures/Demo
mkdir -p "$sdk" "$demo"
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

# A round mask of a square picture: everything outside the circle transparent.
round() { # in size out
  convert -size "$2x$2" xc:none -fill white -draw "circle $(($2 / 2)),$(($2 / 2)) $(($2 / 2)),1" "$tmp/mask.png"
  convert "$1" "$tmp/mask.png" -alpha set -compose DstIn -composite "$3"
}
# A rounded-square mask.
tile() { # in size radius out
  convert -size "$2x$2" xc:none -fill white -draw "roundrectangle 0,0 $(($2 - 1)),$(($2 - 1)) $3,$3" "$tmp/mask.png"
  convert "$1" "$tmp/mask.png" -alpha set -compose DstIn -composite "$4"
}

# The storm spirit, the games' hero: a glowing cyan orb in two tilted rings, an amber bolt through it and
# a few sparks, on transparency. Drawn large, scaled down for each use.
S=640; c=$((S / 2))
convert -size ${S}x${S} xc:none -fill 'rgba(95,212,255,0.55)' -draw "circle $c,$c $c,$((c - 250))" -blur 0x60 "$tmp/halo.png"
convert -size ${S}x${S} radial-gradient:'#bff0ff-#1f5fc0' "$tmp/orbfill.png"
convert -size ${S}x${S} xc:none -fill white -draw "circle $c,$c $c,$((c - 170))" "$tmp/orbmask.png"
convert "$tmp/orbfill.png" "$tmp/orbmask.png" -alpha set -compose DstIn -composite "$tmp/orb.png"
convert -size ${S}x${S} xc:none -fill 'rgba(255,255,255,0.55)' -draw "ellipse $((c - 50)),$((c - 70)) 80,50 0,360" -blur 0x24 "$tmp/orbsheen.png"
convert -size ${S}x${S} xc:none -fill none -stroke 'rgba(190,240,255,0.85)' -strokewidth 9 -draw "ellipse $c,$c 290,70 0,360" \
  -stroke 'rgba(255,181,71,0.8)' -strokewidth 7 -draw "ellipse $c,$c 240,56 0,360" -distort SRT "$c,$c 1 -16" -blur 0x1.2 "$tmp/rings.png"
bolt=$(tools/bolt-shape.py 44 352,150 300,300 356,316 286,490)
convert -size ${S}x${S} xc:none -fill '#ffb547' -stroke '#fff1cf' -strokewidth 6 -draw "polygon $bolt" "$tmp/bolt.png"
convert "$tmp/bolt.png" -channel RGB -fill '#ffd27a' -colorize 100 +channel -blur 0x16 "$tmp/boltglow.png"
convert -size ${S}x${S} xc:none -fill 'rgba(255,226,160,0.95)' -draw "circle 120,210 120,201" -draw "circle 530,420 530,412" \
  -draw "circle 470,130 470,124" -draw "circle 170,470 170,464" -blur 0x2 "$tmp/sparks.png"
convert "$tmp/halo.png" "$tmp/orb.png" -composite "$tmp/orbsheen.png" -composite "$tmp/rings.png" -composite \
  "$tmp/boltglow.png" -composite "$tmp/bolt.png" -composite "$tmp/sparks.png" -composite "$tmp/spirit.png"
convert "$tmp/spirit.png" -resize 560x560 -strip PNG32:"$sdk/RewardHero.png"
convert "$tmp/spirit.png" -resize 320x320 -strip PNG32:"$demo/Hero.png"

# The demo scene's glows: a white disc whose edge fades as the softened shapes' edge does (a smoothstep
# across a third of its radius either side), tinted by each glow's colour. A picture, since the glows are
# drawn large on every frame and a software rasteriser pays for the edge shader on every pixel of them.
convert -size 256x256 xc:black \
  -fx 'rr = hypot(i + 0.5 - 128, j + 0.5 - 128) - 96; ss = max(0, min(1, (rr + 32) / 64)); 1 - ss * ss * (3 - 2 * ss)' "$tmp/glowmask.png"
convert -size 256x256 xc:white "$tmp/glowmask.png" -alpha off -compose CopyOpacity -composite -strip PNG32:"$demo/Glow.png"

# The player's avatar: the spirit's orb close up on a storm-blue disc.
convert -size 256x256 gradient:'#63d2ff-#2d4fc4' \( "$tmp/spirit.png" -gravity center -crop 420x420+0+0 +repage -resize 256x256 \) \
  -gravity center -composite "$tmp/avatar.png"
round "$tmp/avatar.png" 256 "$tmp/avatar2.png"
convert "$tmp/avatar2.png" -resize 96x96 -strip PNG32:"$demo/Avatar.png"

# A coin: gold with a darker rim, a sheen and the bolt stamped in.
C=220; h=$((C / 2))
convert -size ${C}x${C} radial-gradient:'#ffe69a-#f09a1a' "$tmp/gold.png"
round "$tmp/gold.png" $C "$tmp/coin.png"
convert -size ${C}x${C} xc:none -fill none -stroke '#b8650a' -strokewidth 12 -draw "circle $h,$h $h,10" \
  -stroke 'rgba(255,246,210,0.9)' -strokewidth 4 -draw "circle $h,$h $h,24" "$tmp/coinrim.png"
coinbolt=$(tools/bolt-shape.py 22 122,46 96,110 126,118 94,178)
convert -size ${C}x${C} xc:none -fill '#8a4b00' -draw "polygon $coinbolt" "$tmp/coinbolt.png"
convert -size ${C}x${C} xc:none -fill 'rgba(255,255,255,0.6)' -draw "ellipse 80,64 44,24 -30,330" -blur 0x10 "$tmp/coinsheen.png"
convert "$tmp/coin.png" "$tmp/coinrim.png" -composite "$tmp/coinbolt.png" -composite "$tmp/coinsheen.png" -composite \
  -resize 110x110 -strip PNG32:"$demo/Coin.png"

# The payment sheet's item: a faceted crystal on an amber-to-red tile.
G=280
convert -size ${G}x${G} gradient:'#ffb547-#e0566b' "$tmp/gemtile.png"
convert -size ${G}x${G} xc:none \
  -fill '#bff4ff' -draw "polygon 140,44 206,110 140,236 74,110" \
  -fill '#5fd4ff' -draw "polygon 140,44 206,110 140,128" \
  -fill '#2f9fd8' -draw "polygon 140,128 206,110 140,236" \
  -fill '#e9fbff' -draw "polygon 140,44 74,110 140,128" \
  -fill '#8fe3ff' -draw "polygon 74,110 140,128 140,236" "$tmp/gem.png"
convert "$tmp/gem.png" -channel RGB -fill white -colorize 100 +channel -blur 0x14 "$tmp/gemglow.png"
convert "$tmp/gemtile.png" "$tmp/gemglow.png" -composite "$tmp/gem.png" -composite "$tmp/gem2.png"
tile "$tmp/gem2.png" $G 56 "$tmp/gem3.png"
convert "$tmp/gem3.png" -resize 140x140 -strip PNG32:"$sdk/Gem.png"

# "支付成功": a cyan disc with a soft glow and a bold white tick.
P=400; q=$((P / 2))
convert -size ${P}x${P} xc:none -fill 'rgba(95,212,255,0.45)' -draw "circle $q,$q $q,30" -blur 0x28 "$tmp/paidglow.png"
convert -size ${P}x${P} xc:none -fill '#1f8fc4' -draw "circle $q,$q $q,70" \
  -fill none -stroke white -strokewidth 30 -draw "stroke-linecap round stroke-linejoin round polyline 128,206 180,258 276,150" "$tmp/paid.png"
convert "$tmp/paidglow.png" "$tmp/paid.png" -composite -resize 200x200 -strip PNG32:"$sdk/Paid.png"

# The native advert's game: a farm at dawn, green hills, a red barn, a warm sun.
F=540
convert -size ${F}x${F} gradient:'#ffd89a-#7fc8e8' "$tmp/farmsky.png"
convert -size ${F}x${F} xc:none -fill 'rgba(255,240,190,1)' -draw "circle 380,170 380,120" -blur 0x6 \
  \( -size ${F}x${F} xc:none -fill 'rgba(255,220,140,0.6)' -draw "circle 380,170 380,60" -blur 0x30 \) -composite "$tmp/sun.png"
convert -size ${F}x${F} xc:none -fill '#8cc63e' -draw "ellipse 130,560 330,210 0,360" -fill '#5ea83a' -draw "ellipse 470,600 360,230 0,360" "$tmp/hills.png"
convert -size ${F}x${F} xc:none -fill '#c2412d' -draw "rectangle 170,300 300,400" -fill '#8f2a1e' -draw "polygon 160,304 235,240 310,304" \
  -fill '#f6e3c0' -draw "rectangle 215,340 255,400" -fill '#8f2a1e' -draw "line 215,340 255,400" -draw "line 255,340 215,400" "$tmp/barn.png"
convert "$tmp/farmsky.png" "$tmp/sun.png" -composite "$tmp/hills.png" -composite "$tmp/barn.png" -composite "$tmp/farm.png"
tile "$tmp/farm.png" $F 88 "$tmp/farm2.png"
convert "$tmp/farm2.png" -resize 270x270 -strip PNG32:"$sdk/Farm.png"

# The interstitial's game: a ringed planet high in a violet-teal starfield, the lower half left for its title.
Wd=900; Ht=880
convert -size ${Wd}x${Ht} gradient:'#3b2d7a-#0f5e7a' "$tmp/space.png"
convert -size ${Wd}x${Ht} xc:black -seed 9 +noise Random -channel G -separate +channel -threshold 99.85% -blur 0x0.8 -level 0,50% \
  -alpha copy -channel RGB -fill white -colorize 100 +channel "$tmp/stars.png"
convert -size ${Wd}x${Ht} xc:none -fill 'rgba(255,181,71,0.35)' -draw "circle 450,260 450,30" -blur 0x70 "$tmp/pglow.png"
convert -size ${Wd}x${Ht} radial-gradient:'#ffe0a0-#c2553a' -crop 300x300+300+290 +repage "$tmp/pfill.png"
convert -size 300x300 xc:none -fill white -draw "circle 150,150 150,8" "$tmp/pmask.png"
convert "$tmp/pfill.png" "$tmp/pmask.png" -alpha set -compose DstIn -composite "$tmp/planet.png"
# The ring's far half goes behind the planet, its near half in front.
ring() { # start end out
  convert -size ${Wd}x${Ht} xc:none -fill none -stroke 'rgba(242,244,255,0.8)' -strokewidth 14 -draw "ellipse 450,260 240,46 $1,$2" \
    -distort SRT '450,260 1 -12' -blur 0x1 "$3"
}
ring 180 360 "$tmp/ringback.png"
ring 0 180 "$tmp/ringfront.png"
convert "$tmp/space.png" "$tmp/stars.png" -composite "$tmp/pglow.png" -composite "$tmp/ringback.png" -composite \
  \( "$tmp/planet.png" -geometry +300+110 \) -composite "$tmp/ringfront.png" -composite -strip PNG24:"$sdk/Stars.png"
convert "$sdk/Stars.png" -gravity north -crop 560x560+0+0 +repage -resize 220x220 "$tmp/staricon.png"
tile "$tmp/staricon.png" 220 44 "$tmp/staricon2.png"
convert "$tmp/staricon2.png" -strip PNG32:"$sdk/StarsIcon.png"
convert "$sdk/Stars.png" -resize 600x587 -strip PNG24:"$demo/AdArt.png"
cp "$sdk/StarsIcon.png" "$demo/AdIcon.png"

echo "art written to $sdk and $demo"
