#!/usr/bin/env bash
# Screenshots of the demo console in real windowed runs of the player under Xvfb at 1080x1920: the top
# of the column, the column scrolled down to a row, the purchase rows of the fetched catalogue, and the
# log pane full after a run of presses, and the payment sheet left open over the console (drawn over
# the console's GUI, which takes no press under it). Rows are pressed through the window's input (--console-press);
# the stand-in's own screens (payment sheet, video) answer by its script after half a second.
# usage: tools/console-screenshots.sh [OUT_DIR]   (default /tmp/stormkins-console-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
# The player builds into a folder of the system it runs on.
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
root=$(pwd)
out=$(realpath -m "${1:-/tmp/stormkins-console-shots}")
mkdir -p "$out"
dotnet build src/Player -v q -nologo >/dev/null
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT

# The stand-in answers its screens after half a second, unless a shot gives SDK_SCRIPT.
answer_soon='{"delaySeconds":0.5}'
shot() { # name, presses...: one press a second from frame 60, the shot a second after the last
  local name=$1; shift
  local args=() frame=$((60 * ($# + 2)))
  for p in "$@"; do args+=(--console-press "$p"); done
  xvfb-run -a -s "-screen 0 1920x2400x24" dotnet "$root/src/Player/bin/Debug/net10.0/$rid/Stormkins.Player.dll" --scene DemoConsole \
    --fresh --fps 60 --fixed-step --sdk-script "${SDK_SCRIPT:-$answer_soon}" ${args[@]+"${args[@]}"} --screenshot "$out/$name.png" --screenshot-frame "$frame" \
    --exit-after-frames $((frame + 1)) --timeout 120 >"$work/$name.log" 2>&1 && echo "$out/$name.png" \
    || { echo "failed: $name"; tail -5 "$work/$name.log"; }
}

shot top &
shot scrolled init "fetch ranking list" &
shot purchases init loginWithVisitor fetchItemDetails &
shot log-full init loginWithVisitor 设备信息 getSharedCampaignInfo fetchInviteBonusList 获取IP以及IP解析结果 createInviteCode fetchItemDetails "buy itemId:1001" &
SDK_SCRIPT='{"delaySeconds":30}' shot payment-sheet init loginWithVisitor fetchItemDetails "buy itemId:1001" &
wait
