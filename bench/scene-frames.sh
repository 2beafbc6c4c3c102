#!/usr/bin/env bash
# Frame times per scene in the real window under Xvfb, paced at 60 fps as a player meets them, at
# 1080x1920 and at 1080x2340 with a 90 px notch: the start-up, a phone's start-up (the SDK's guide page,
# login and initialisation on the stand-in), the demo console with presses, the demo game with its shop,
# a purchase and its adverts, and each of the SDK's screens opened over a run. A scene's frames are those
# from its marker line in the log to the end (the window's first frame is never counted). Prints per scene
# the median, p99 and max work time per frame against the 16.7 ms a frame has at 60 fps, how many frames
# went over, and the slowest frames with the log line they follow.
# On a shared machine the figures follow its load (printed first); BENCH_NICE=-10 runs the player and its
# display at a raised priority, as a phone runs the app in front.
# usage: bench/scene-frames.sh [SCENE...]   (default all: startup phone console game guide login account
#        realname payment video interstitial banner native permission)
set -euo pipefail
cd "$(dirname "$0")/.."
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(startup phone console game guide login account realname payment video interstitial banner native permission)
dotnet build src/Player -c Release -v q -nologo >/dev/null
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
player=src/Player/bin/Release/net10.0/$rid/Stormkins.Player.dll
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
game=DemoGame/GameCanvas/Safe
# The phone's screens answer themselves a second after they open, so each is seen and used.
answer='{"delaySeconds":1,"login":"phone"}'
# The SDK's screens open over a game that has settled: four seconds of start-up first.
settle=(--sdk-call wait --sdk-call wait --sdk-call wait --sdk-call wait)

plan() { # scene -> "FRAMES MARKER" then the player's arguments, one a line
  case $1 in
    startup)  printf '%s\n' "600 splash" ;;
    phone)    printf '%s\n' "900 splash" --sdk android --sdk-script "$answer" ;;
    console)  printf '%s\n' "900 console-press" --scene DemoConsole --sdk-script '{"delaySeconds":0.5}' \
                --console-press init --console-press loginWithVisitor --console-press fetchItemDetails \
                --console-press "buy itemId:1001" --console-press showAccountCenter --console-press "fetch ranking list" ;;
    game)     printf '%s\n' "1200 press:" --scene DemoGame --sdk-script "$answer" \
                --press "$game/Bottom/BtnShop" --press "DemoGame/ShopCanvas/Shop/Grid/Item_1002/BtnBuy" --press "$game/Bottom/BtnShop" \
                --press "$game/Actions/BtnReward" --press "DemoGame/AdCanvas/FullScreen/Safe/BtnClose" \
                --press "$game/Actions/BtnBanner" --press "$game/Actions/BtnNative" ;;
    guide)    printf '%s\n' "640 sdk-call: showGuidPageView" "${settle[@]}" --sdk-call showGuidPageView ;;
    login)    printf '%s\n' "640 sdk-call: showLoginView" "${settle[@]}" --sdk-call showLoginView ;;
    account)  printf '%s\n' "700 sdk-call: showAccountCenter" "${settle[@]}" --sdk-call loginWithVisitor --sdk-call showAccountCenter ;;
    realname) printf '%s\n' "700 sdk-call: showRealNameView" "${settle[@]}" --sdk-call loginWithVisitor --sdk-call showRealNameView ;;
    payment)  printf '%s\n' "700 sdk-call: startPayment" "${settle[@]}" --sdk-call loginWithVisitor --sdk-call startPayment ;;
    video)    printf '%s\n' "940 sdk-call: showRewardVideoAd" "${settle[@]}" --sdk-call init --sdk-call loginWithVisitor --sdk-call init --sdk-call init --sdk-call showRewardVideoAd ;;
    interstitial) printf '%s\n' "940 sdk-call: showInterstitialAd" "${settle[@]}" --sdk-call init --sdk-call loginWithVisitor --sdk-call init --sdk-call init --sdk-call showInterstitialAd ;;
    banner)   printf '%s\n' "640 sdk-call: showBanner" "${settle[@]}" --sdk-call showBanner ;;
    native)   printf '%s\n' "940 sdk-call: showNativeAdFixed" "${settle[@]}" --sdk-call init --sdk-call loginWithVisitor --sdk-call init --sdk-call init --sdk-call showNativeAdFixed ;;
    permission) printf '%s\n' "640 sdk-call: requestPermission" "${settle[@]}" --sdk-call requestPermission ;;
    *) echo "unknown scene $1" >&2; exit 2 ;;
  esac
}

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
printf '%-13s %-15s %7s %9s %7s %8s %6s\n' scene device frames median p99 max "over"
for scene in "${scenes[@]}"; do
  mapfile -t lines < <(plan "$scene")
  read -r frames marker <<<"${lines[0]}"
  args=("${lines[@]:1}")
  for device in 1080x1920 1080x2340+90,0; do
    h=${device#*x}; h=${h%%+*}
    tag="$scene-${device%%+*}"
    data="$work/data-$tag"
    ${BENCH_NICE:+nice -n $BENCH_NICE} xvfb-run -a -s "-screen 0 1280x$((h + 160))x24" dotnet "$player" --data-dir "$data" --device "$device" \
      --fps 60 --exit-after-frames "$frames" --timeout 90 --frame-times "$work/frames-$tag.txt" ${args[@]+"${args[@]}"} >"$work/out-$tag.txt" 2>&1 \
      || { echo "$tag: run failed:"; tail -5 "$work/out-$tag.txt"; exit 1; }
    /usr/bin/env python3 - "$scene" "$device" "$marker" "$work/frames-$tag.txt" "$data/Player.log" <<'PY'
import sys, datetime, re
scene, device, marker, frames_file, log_file = sys.argv[1:]
frames = [tuple(map(float, l.split())) for l in open(frames_file) if l.strip()]
day = datetime.datetime.fromtimestamp(frames[0][0] / 1e6).date()
events = []
for line in open(log_file, encoding='utf-8', errors='replace'):
    m = re.match(r'(\d\d):(\d\d):(\d\d)\.(\d{3}) (.*)', line)
    if m:
        t = datetime.datetime.combine(day, datetime.time(int(m[1]), int(m[2]), int(m[3]), int(m[4]) * 1000)).timestamp() * 1e6
        events.append((t, m[5].strip()[:80]))
# The scene starts at its marker (the log's millisecond clock: from the frame that holds it); the first frame never counts.
marks = [t for t, text in events if marker in text]
since = marks[0] - 1000 if marks and marker != "splash" else frames[0][0] + 1
mine = [f for f in frames[1:] if f[0] >= since]
if not mine:
    print(f"{scene:<13} {device:<15} no frames after the marker \"{marker}\""); sys.exit(0)
times = sorted(ms for _, ms in mine)
def pct(p): return times[min(len(times) - 1, int(round(p / 100 * (len(times) - 1))))]
over = sum(1 for t in times if t > 16.7)
print(f"{scene:<13} {device:<15} {len(times):7d} {pct(50):6.2f} ms {pct(99):5.2f} ms {times[-1]:5.2f} ms {over:6d}")
for at, ms in sorted(sorted(mine, key=lambda f: -f[1])[:3]):
    if ms <= 16.7: continue
    before = [e for e in events if e[0] <= at + 1000]
    print(f"    {ms:6.2f} ms at {(at - frames[0][0]) / 1e6:5.2f} s, after: {before[-1][1] if before else '-'}")
PY
  done
done
