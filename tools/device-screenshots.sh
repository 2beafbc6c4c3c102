#!/usr/bin/env bash
# Screenshots of a phone's start-up (--sdk android) in real runs under Xvfb, at 1080x1920 and at 1080x2340
# with a 90 px notch: the SDK's guide page waiting for a click, its login view with the code filled in, and
# the retry question after a failed initialisation. Frames are counted on a fixed step, so each shot shows
# the same moment however busy the machine is. Needs ImageMagick only to look at them smaller.
# usage: tools/device-screenshots.sh [OUT_DIR]   (default /tmp/stormkins-device-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
# The player builds into a folder of the system it runs on.
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
out=$(realpath -m "${1:-/tmp/stormkins-device-shots}")
mkdir -p "$out"
dotnet build src/Player -v q -nologo >/dev/null
player="$(pwd)/src/Player/bin/Debug/net10.0/$rid/Stormkins.Player.dll"
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT

shot() { # name device frame [more options]
  local name=$1 device=$2 frame=$3; shift 3
  local tag="${device%%+*}"; [[ $device == *+* ]] && tag+=-notch
  xvfb-run -a -s "-screen 0 1920x2400x24" dotnet "$player" --fresh --sdk android --device "$device" --fps 60 --fixed-step \
    "$@" --screenshot "$out/$name-$tag.png" --screenshot-frame "$frame" --exit-after-frames $((frame + 1)) --timeout 90 \
    >"$work/$name-$tag.log" 2>&1 && echo "$out/$name-$tag.png" || { echo "failed: $name $device"; tail -5 "$work/$name-$tag.log"; }
}

for device in 1080x1920 1080x2340+90,0; do
  shot guide "$device" 90 &
  shot login "$device" 345 --sdk-script '{"delaySeconds":2,"login":"phone"}' &
  shot init-failed "$device" 300 --sdk-script '{"fail":{"init":"error"}}' &
  wait
done
