#!/usr/bin/env bash
# Screenshots of the native SDK stand-in's own screens over real runs of the player under Xvfb, at
# 1080x1920 and at 1080x2340 with a 90 px notch. Each run installs the stand-in and calls the bridge
# operations that open one screen (--sdk-call, one a second), then captures the window.
# usage: tools/sdk-screenshots.sh [OUT_DIR] [SCREEN...]   (default /tmp/stormkins-sdk-shots, all screens)
set -euo pipefail
cd "$(dirname "$0")/.."
# The player builds into a folder of the system it runs on.
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
root=$(pwd)
out=$(realpath -m "${1:-/tmp/stormkins-sdk-shots}")
shift || true
screens=("$@")
[ ${#screens[@]} -gt 0 ] || screens=(guide login account realname payment video interstitial banner native permission)
mkdir -p "$out"
dotnet build src/Player -v q -nologo >/dev/null
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT

calls() { # the bridge calls that bring a screen up, and the frame to capture
  case $1 in
    guide)        echo "150 showGuidPageView" ;;
    login)        echo "150 showLoginView" ;;
    account)      echo "210 loginWithVisitor showAccountCenter" ;;
    realname)     echo "210 loginWithVisitor showRealNameView" ;;
    payment)      echo "230 loginWithVisitor startPayment" ;;
    video)        echo "440 init loginWithVisitor init init showRewardVideoAd" ;;
    interstitial) echo "440 init loginWithVisitor init init showInterstitialAd" ;;
    banner)       echo "150 showBanner" ;;
    native)       echo "440 init loginWithVisitor init init showNativeAdFixed" ;;
    permission)   echo "150 requestPermission" ;;
    *) echo "unknown screen $1" >&2; exit 2 ;;
  esac
}

pids=()
for device in 1080x1920 1080x2340+90,0; do
  tag="${device%%+*}"; [[ $device == *+* ]] && tag+=-notch
  for s in "${screens[@]}"; do
    read -r frame names <<<"$(calls "$s")"
    args=(); for n in $names; do args+=(--sdk-call "$n"); done
    (xvfb-run -a -s "-screen 0 1920x2400x24" dotnet "$root/src/Player/bin/Debug/net10.0/$rid/Stormkins.Player.dll" --fresh --device "$device" --fps 60 --fixed-step \
      "${args[@]}" --screenshot "$out/$s-$tag.png" --screenshot-frame "$frame" --exit-after-frames $((frame + 1)) --timeout 90 \
      >"$work/$s-$tag.log" 2>&1 && echo "$out/$s-$tag.png") || { echo "failed: $s $device"; tail -5 "$work/$s-$tag.log"; } &
    pids+=($!)
    # A few runs at a time: each needs its frames paced at 60 fps.
    if [ ${#pids[@]} -ge 4 ]; then wait "${pids[0]}" || true; pids=("${pids[@]:1}"); fi
  done
done
for p in "${pids[@]}"; do wait "$p" || true; done
