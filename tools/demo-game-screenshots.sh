#!/usr/bin/env bash
# Screenshots of the demo game over real runs of the player under Xvfb: the scene, the open shop, a toast,
# the payment sheet, and each mock advert (rewarded, interstitial, banner, native), at 1080x1920 and at
# 1080x2340 with a 90 px notch. Taps are real pointer presses (xdotool); the stand-in answers by script,
# slowly, so each screen stays up to be captured.
# usage: tools/demo-game-screenshots.sh [OUT_DIR]   (default /tmp/stormkins-demo-game-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
# The player builds into a folder of the system it runs on.
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
root=$(pwd)
out=$(realpath -m "${1:-/tmp/stormkins-demo-game-shots}")
mkdir -p "$out"
dotnet build src/Player -v q -nologo >/dev/null
player="$root/src/Player/bin/Debug/net10.0/$rid/Stormkins.Player.dll"

shoot() { # device tag: one windowed run, taps and captures
  local device=$1 tag=$2 top=$3 data  # $4: how much taller than 1920 the screen is
  data=$(mktemp -d)
  # A first, headless start logs the phone in, so the windowed run resumes the session at once.
  dotnet "$player" --headless --data-dir "$data" --scene DemoGame --fps 60 --exit-after-frames 120 --timeout 60 >/dev/null 2>&1 || true
  xvfb-run -a -s "-screen 0 1200x2500x24" bash -c '
    set -u
    dotnet "$0" --data-dir "$1" --scene DemoGame --device "$2" --fps 60 --sdk-latency 60 --sdk-script "{\"delaySeconds\": 6}" --timeout 80 >"$1/run.log" 2>&1 &
    pid=$!
    win=""; for _ in $(seq 60); do win=$(xdotool search --name Stormkins 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
    tap() { xdotool mousemove --window "$win" "$1" $(( $2 + $3 )); xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
    snap() { sleep "$2"; import -window "$win" "$3/$1"; }
    t=$4; b=$6; out=$3
    sleep 4;                          snap scene-$5.png 0 "$out"
    tap 540 1640 "$b"; snap shop-$5.png 1.5 "$out"
    tap 879 515 "$t";  snap payment-$5.png 1.2 "$out"
    sleep 7;               snap toast-$5.png 0 "$out"
    tap 540 1640 "$b"; sleep 1
    tap 288 1115 "$b"; snap reward-$5.png 1.5 "$out"
    sleep 7
    tap 792 1115 "$b"; snap interstitial-$5.png 1.5 "$out"
    sleep 7
    tap 288 1295 "$b"; snap banner-$5.png 1.2 "$out"
    tap 792 1295 "$b"; snap native-$5.png 1.5 "$out"
    kill $pid; wait $pid 2>/dev/null || true
  ' "$player" "$data" "$device" "$out" "$top" "$tag" "$4"
  cp "$data/run.log" "$out/run-$tag.log" 2>/dev/null || true
  rm -rf "$data"
}
shoot 1080x1920 1080x1920 0 0 &
shoot 1080x2340+90,0 1080x2340-notch 90 420 &
wait
ls "$out"
