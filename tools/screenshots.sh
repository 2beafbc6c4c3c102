#!/usr/bin/env bash
# Screenshots of real runs of the player under Xvfb, at 1080x1920 and at 1080x2340 with a 90 px notch.
# Every picture is the window as a player sees it, taken while the run goes on; what is on screen comes
# from the run itself (the shell's texts, the dev server's content, a tap where a player would tap):
#   first-run  a fresh install against a dev server that trickles the packages: the splash growing and
#              full, the loading screen as it appears and while it downloads, the game waiting for its
#              tap ("点击开始") and the game running after the tap
#   agehint    the same start, with a tap on the age badge during the download
#   notice     an announcement from the SDK (the editor adapter's "EditorNotice"), with the game
#              waiting under it
#   failure    no hot-patch service listening: the retry question
#   v2         the first run's install updated to content v2: its download and its game after the tap
# usage: tools/screenshots.sh [OUT_DIR] [SCENARIO...]   (default /tmp/stormkins-shots, all scenarios)
# Needs xvfb, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
# The player builds into a folder of the system it runs on.
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
root=$(pwd)

if [ "${1:-}" = "--inside-display" ]; then
  # Runs under xvfb-run: one player run, with captures and taps at times after its start.
  # args: --inside-display OUT_PREFIX PLAYER_ARGS... -- STEP...   (STEP: shot@SECONDS:NAME or tap@SECONDS:X,Y in device pixels)
  shift; prefix=$1; shift
  args=(); while [ "$1" != "--" ]; do args+=("$1"); shift; done; shift
  dotnet "$root/src/Player/bin/Debug/net10.0/$rid/Stormkins.Player.dll" "${args[@]}" >"$prefix.log" 2>&1 &
  pid=$!
  win=""
  for _ in $(seq 100); do
    win=$(xdotool search --name '^Stormkins$' 2>/dev/null | head -1 || true)
    [ -n "$win" ] && break; sleep 0.1
  done
  [ -n "$win" ] || { echo "no window (log: $prefix.log)"; kill "$pid" 2>/dev/null; exit 1; }
  start=$(date +%s.%N)
  for step in "$@"; do
    kind=${step%%@*}; rest=${step#*@}; at=${rest%%:*}; what=${rest#*:}
    now=$(date +%s.%N); wait_s=$(echo "$start + $at - $now" | bc)
    [ "${wait_s:0:1}" = "-" ] || sleep "$wait_s"
    case $kind in
      shot) import -window "$win" "$prefix-$what.png" && echo "$prefix-$what.png" ;;
      # Held for a few frames, as a finger would, so the press and the release land in different frames.
      tap) xdotool mousemove --window "$win" "${what%,*}" "${what#*,}" mousedown 1 sleep 0.12 mouseup 1 ;;
    esac
  done
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  exit 0
fi

out=$(realpath -m "${1:-/tmp/stormkins-shots}")
shift || true
scenarios=("$@")
[ ${#scenarios[@]} -gt 0 ] || scenarios=(first-run agehint notice failure v2)
mkdir -p "$out"
dotnet build src/Player -v q -nologo >/dev/null
dotnet build src/Content -v q -nologo >/dev/null
work=$(mktemp -d)
servers=()
cleanup() { for p in "${servers[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

# A dev server like the embedded one, but trickling the packages so the download takes a few seconds,
# as on a slow phone network. Code signed with the dev-only key is trusted by a settings override.
serve() { # port, extra serve arguments...
  local port=$1; shift
  dotnet src/Content/bin/Debug/net10.0/Stormkins.Content.dll serve --content src/Player/bin/Debug/net10.0/$rid/SampleContent \
    --port "$port" --fault kind=trickle,rate=30000 "$@" >"$work/serve-$port.log" 2>&1 &
  servers+=($!)
  for _ in $(seq 100); do grep -q "listening\|http://127" "$work/serve-$port.log" 2>/dev/null && return; sleep 0.1; done
}
port1=$((20000 + RANDOM % 20000)); port2=$((port1 + 1))
serve "$port1"
serve "$port2" --content-version v2
echo '{ "TrustDevCodeSigningKey": true }' >"$work/trust.json"
cat >"$work/notice.json" <<JSON
{ "TrustDevCodeSigningKey": true, "EditorNotice": { "type": "1", "title": "更新公告",
  "content": "亲爱的指挥官：\n\n为了带来更好的游戏体验，我们将于本周四 06:00–08:00 进行停服维护。维护期间无法登录游戏，给您带来的不便敬请谅解。\n\n【新版本内容】\n1. 新增“雷暴之夜”关卡，风暴之眼中金色火花价值 5 分。\n2. 连续接住五颗火花可额外获得 1 分。\n3. 优化了加载速度与画面表现。\n\n维护补偿：钻石×200、体力药剂×5，将于维护结束后通过邮件发放。\n\n感谢您的支持，祝您游戏愉快！",
  "imageUrl": "file://$root/content/notice/banner.jpg" } }
JSON

run() { # name, device, player arguments..., --, steps...
  local name=$1 device=$2; shift 2
  local tag="${device%%+*}$([[ $device == *+* ]] && echo -notch)"
  local h=${device#*x}; h=${h%%+*}
  xvfb-run -a -s "-screen 0 1280x$((h + 160))x24" "$0" --inside-display "$out/$name-$tag" \
    --device "$device" --fps 60 --timeout 40 "$@"
}

for device in 1080x1920 1080x2340+90,0; do
  h=${device#*x}; h=${h%%+*}; mid=$((h / 2))
  top=0; [[ $device == *+* ]] && top=90
  badge="118,$((top + 130))"
  for s in "${scenarios[@]}"; do
    data="$work/data-${device%%+*}"
    case $s in
      first-run)
        rm -rf "$data"
        run first-run "$device" --data-dir "$data" --hot-patch "http://127.0.0.1:$port1" --settings "$work/trust.json" -- \
          shot@0.6:splash-early shot@1.8:splash shot@3.0:loading-appears shot@4.6:loading \
          shot@9.5:game-waiting tap@10:540,$mid shot@12.5:game ;;
      agehint)
        rm -rf "$work/agehint"
        run agehint "$device" --data-dir "$work/agehint" --hot-patch "http://127.0.0.1:$port1" --settings "$work/trust.json" -- \
          tap@4.2:$badge shot@5.0:open ;;
      notice)
        rm -rf "$work/notice"
        run notice "$device" --data-dir "$work/notice" --hot-patch "http://127.0.0.1:$port1" --settings "$work/notice.json" -- \
          shot@4.0:open shot@10:game-under ;;
      failure)
        rm -rf "$work/failure"
        run failure "$device" --data-dir "$work/failure" --hot-patch "http://127.0.0.1:9" -- shot@4.5:question ;;
      v2)
        [ -d "$data" ] || { echo "v2 updates the first run's install: run first-run before it"; exit 2; }
        run v2 "$device" --data-dir "$data" --hot-patch "http://127.0.0.1:$port2" --settings "$work/trust.json" -- \
          shot@3.6:loading shot@9.5:game-waiting tap@10:540,$mid shot@12.5:game ;;
      *) echo "unknown scenario $s"; exit 2 ;;
    esac
  done
done
