#!/usr/bin/env bash
# Screenshots of the start-up screens under Xvfb, at 1080x1920 and at 1080x2340 with a 90 px notch:
# the splash mid-animation, the loading screen at 40 %, a two-button question, the open age hint and
# an announcement with a picture and a scrolled long body. Also on request: a one-button question
# (question-one) and questions with a server's long message (question-long) or a far longer text
# (question-huge). The pictures are not kept in the repository.
# usage: tools/screenshots.sh [OUT_DIR] [STATE...]   (default /tmp/stormkins-shots, all states)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${1:-/tmp/stormkins-shots}
shift || true
states=("$@")
[ ${#states[@]} -gt 0 ] || states=(splash loading question agehint notice)
mkdir -p "$out"
dotnet build src/Player -v q -nologo >/dev/null
player=(dotnet "$root/src/Player/bin/Debug/net10.0/Stormkins.Player.dll")
data=$(mktemp -d); trap 'rm -rf "$data"' EXIT

# The announcement's picture comes from a web address; a file address of the sample banner does here.
body=""
for i in 1 2 3 4 5 6 7 8 9 10; do
  body+="【活动${i}】风暴季第${i}周开启，限时挑战“雷鸣峡谷”，通关即可领取雷纹宝箱与金币奖励。活动期间每日登录还可获得体力补给。\n\n"
done
cat >"$data/notice.json" <<JSON
{ "EditorNotice": { "type": "1", "title": "更新公告",
  "content": "亲爱的指挥官：\n\n为了带来更好的游戏体验，我们将于本周四 06:00–08:00 进行停服维护。维护期间无法登录游戏，给您带来的不便敬请谅解。\n\n${body}维护补偿：钻石×200、体力药剂×5，将于维护结束后通过邮件发放。\n\n感谢您的支持，祝您游戏愉快！",
  "imageUrl": "file://$root/content/notice/banner.jpg" } }
JSON

shot() { # name, device, frame, extra player arguments...
  local name=$1 device=$2 frame=$3; shift 3
  local file="$out/$name-${device%%+*}$( [[ $device == *+* ]] && echo -notch ).png"
  xvfb-run -a -s "-screen 0 1920x2400x24" "${player[@]}" --data-dir "$data/prefs" --device "$device" --fps 60 --fixed-step \
    --screenshot "$file" --screenshot-frame "$frame" --exit-after-frames $((frame + 1)) --timeout 60 "$@" >"$data/$name.log" 2>&1 \
    || { echo "failed: $name $device (log follows)"; tail -20 "$data/$name.log"; return 1; }
  echo "$file"
}

for device in 1080x1920 1080x2340+90,0; do
  for s in "${states[@]}"; do
    case $s in
      splash)   shot splash "$device" 24 --scene Splash ;;
      loading)  shot loading "$device" 10 --scene Showcase/Loading ;;
      question) shot question "$device" 10 --scene Showcase/Question ;;
      question-one)  shot question-one "$device" 10 --scene Showcase/QuestionOne ;;
      question-long) shot question-long "$device" 10 --scene Showcase/QuestionLong ;;
      question-huge) shot question-huge "$device" 10 --scene Showcase/QuestionHuge ;;
      agehint)  shot agehint "$device" 30 --scene Showcase/AgeHint ;;
      notice)   shot notice "$device" 40 --scene Showcase/Notice --settings "$data/notice.json" ;;
      *) echo "unknown state $s"; exit 2 ;;
    esac
  done
done
