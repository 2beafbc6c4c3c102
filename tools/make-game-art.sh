#!/usr/bin/env bash
# Draws the sample game's pictures with ImageMagick: the spark (a white glow the game tints) in the
# game's bundle, and the storm sky of the "Backdrop" package, one for each content version.
set -euo pipefail
cd "$(dirname "$0")/.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

# Spark: a hot core, a soft halo and four thin rays.
S=192
convert -size ${S}x${S} radial-gradient:'rgba(255,255,255,1)-rgba(255,255,255,0)' -level 35%,100% "$tmp/halo.png"
convert -size ${S}x${S} xc:none -fill white -draw "circle 96,96 96,70" -blur 0x6 "$tmp/core.png"
convert -size ${S}x${S} xc:none -stroke 'rgba(255,255,255,0.85)' -strokewidth 4 \
  -draw "line 96,10 96,182" -draw "line 10,96 182,96" -blur 0x3 "$tmp/rays.png"
convert "$tmp/halo.png" "$tmp/rays.png" -composite "$tmp/core.png" -composite -strip PNG32:"$tmp/spark.png"

# Storm sky: deep gradient, churning clouds, a far flash and rain streaks. The bolt keeps below the game's
# score bar and hint line, so it never runs through text. v2's night storm is violet, its flash magenta
# and its bolt on the other side, so the hot update shows at a glance.
W=1080; H=1920
# Rain is drawn on a larger canvas and cropped, so the streaks have no edge artefacts.
convert -size $((W+200))x$((H+200)) xc:black -seed 5 +noise Random -channel G -separate +channel -threshold 99.85% \
  -motion-blur 0x30+105 -gravity center -crop ${W}x${H}+0+0 +repage -level 0,30% "$tmp/rainmask.png"
sky() { # name, gradient, plasma, flash colour, flash ellipse, ground colour, bolt points...
  local name=$1 gradient=$2 plasma=$3 flash=$4 ellipse=$5 ground=$6; shift 6
  convert -size ${W}x${H} gradient:"$gradient" "$tmp/sky.png"
  convert -size 180x320 -seed 41 plasma:"$plasma" -blur 0x5 -resize ${W}x${H}! -modulate 85,55 "$tmp/clouds.png"
  convert "$tmp/sky.png" "$tmp/clouds.png" -compose soft-light -composite "$tmp/sky2.png"
  convert -size ${W}x${H} xc:none -fill "$flash" -draw "ellipse $ellipse 0,360" -blur 0x80 "$tmp/flash.png"
  convert -size ${W}x${H} xc:'rgb(190,210,255)' \( "$tmp/rainmask.png" -evaluate multiply 0.3 \) \
    -alpha off -compose CopyOpacity -composite "$tmp/rain.png"
  convert -size ${W}x${H} xc:none -fill 'rgba(225,245,255,0.95)' -draw "polygon $(tools/bolt-shape.py 18 "$@")" \
    -blur 0x0.8 "$tmp/bolt.png"
  convert "$tmp/bolt.png" -blur 0x12 -channel A -evaluate multiply 1.6 +channel "$tmp/boltglow.png"
  convert -size ${W}x${H} xc:none -fill "$ground" \
    -draw "polygon 0,1920 0,1700 160,1640 330,1690 520,1610 700,1680 860,1620 1080,1670 1080,1920" -blur 0x1 "$tmp/ground.png"
  convert "$tmp/sky2.png" "$tmp/flash.png" -composite "$tmp/boltglow.png" -composite "$tmp/bolt.png" -composite \
    "$tmp/rain.png" -composite "$tmp/ground.png" -composite \
    -quality 86 -strip "$tmp/$name.jpg"
}
sky storm-v1 '#101632-#2a3566' '#45559a-#0c1028' 'rgba(95,212,255,0.18)' '860,600 420,260' '#0d1226' \
  920,340 885,460 930,485 870,650 910,672 845,870
sky storm-v2 '#1a0b2e-#4a1f5e' '#7a3fa0-#12061f' 'rgba(255,122,217,0.24)' '240,700 460,300' '#12061f' \
  170,360 215,500 165,530 245,720 195,748 280,980

for v in v1 v2; do
  mkdir -p "content/$v/DataAssets/res_prefabs_init.abpak" "content/$v/Backdrop"
  cp "$tmp/spark.png" "content/$v/DataAssets/res_prefabs_init.abpak/spark.png"
  cp "$tmp/storm-$v.jpg" "content/$v/Backdrop/storm.jpg"
done
echo "game art written to content/v1 and content/v2"
