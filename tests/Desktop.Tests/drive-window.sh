#!/usr/bin/env bash
# Runs the smoke window and drives it through X once it reports "ready X Y" (the button's centre in
# window pixels). Steps, in order: click | term | int | type:TEXT | key:KEYS | wheel:up|down | close.
# Usage (inside xvfb-run): drive-window.sh "step,step" dotnet WindowSmoke.dll ARGS...
set -u
steps="$1"; shift
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkfifo "$work/out"
# Job control on, so the background app does not start with SIGINT ignored.
set -m
"$@" > "$work/out" &
app=$!
set +m

press() { # xdotool's click is too quick for a polled window: hold the button for a few frames.
  xdotool mousemove --window "$wid" "$1" "$2" mousedown "${3:-1}" sleep 0.05 mouseup "${3:-1}"
}

while IFS= read -r line; do
  printf '%s\n' "$line"
  case "$line" in
    "ready "*)
      read -r _ x y <<< "$line"
      wid="$(xdotool search --sync --name '^Stormkins$' | head -n 1)"
      IFS=',' read -ra list <<< "$steps"
      for step in "${list[@]}"; do
        case "$step" in
          click) press "$x" "$y" ;;
          term) kill -TERM "$app" ;;
          int) kill -INT "$app" ;;
          type:*) xdotool type --window "$wid" --delay 30 "${step#type:}" ;;
          key:*) xdotool key --window "$wid" --delay 30 ${step#key:} ;;
          wheel:up) press "$x" "$((y - 600))" 4 ;;
          wheel:down) press "$x" "$((y - 600))" 5 ;;
          close) dotnet "$(dirname "$2")/WindowSmoke.dll" --send-close "$wid" ;;
          *) echo "unknown step $step" >&2; kill -TERM "$app" ;;
        esac
      done
      ;;
  esac
done < "$work/out"
wait "$app"
