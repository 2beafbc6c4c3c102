#!/usr/bin/env bash
# Runs the smoke window and drives it through X once it reports "ready X Y" (the button's centre in
# window pixels). Steps run in order; "wait:TEXT" holds the next ones until the app writes a line
# starting with TEXT. Steps: click | term | int | hup | ctrl-c | close | type:TEXT | key:KEYS
# | wheel:up|down | wait:TEXT | resize:WxH. ctrl-c sends SIGINT to the app and to this script's process
# group (xvfb-run and its X server), as a terminal does; the last line says how the app ended:
# "app exited N". A later "button X Y" line (after a resize) moves where clicks go.
# A click holds the button until the app has seen it go down: a press and release within one frame
# is invisible to a window that polls its mouse.
# Usage (inside xvfb-run): drive-window.sh "step,step" dotnet WindowSmoke.dll ARGS...
set -u
IFS=',' read -ra steps <<< "${1//click/press,wait:pointer down,release}"; shift
smoke="$2"   # the smoke executable, also the X helper for some steps
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkfifo "$work/out"
# Job control on, so the background app does not start with SIGINT ignored.
set -m
"$@" > "$work/out" &
app=$!
set +m
# A terminal's Ctrl+C reaches this script too: it keeps reading the app's output to the end.
trap '' INT

next=0
wid=""
run_steps() {
  while [ "$next" -lt "${#steps[@]}" ]; do
    step="${steps[$next]}"
    case "$step" in wait:*) return ;; esac
    next=$((next + 1))
    case "$step" in
      press) xdotool mousemove --window "$wid" "$x" "$y" mousedown 1 ;;
      release) xdotool mouseup 1 ;;
      term) kill -TERM "$app" ;;
      int) kill -INT "$app" ;;
      hup) kill -HUP "$app" ;;
      ctrl-c) kill -INT -- "$app" "-$(ps -o pgid= -p $$ | tr -d ' ')" ;;
      close) dotnet "$smoke" --send-close "$wid" ;;
      type:*) # characters off the keyboard get keys of their own first (see KeyboardMapping.cs)
        dotnet "$smoke" --bind-keysyms "${step#type:}"
        xdotool type --window "$wid" --delay 30 "${step#type:}" ;;
      key:*) xdotool key --window "$wid" --delay 30 ${step#key:} ;;
      # Over the card, above the button; wheel turns add up in the window, so a quick click is fine.
      wheel:up) xdotool mousemove --window "$wid" "$x" "$((y - 200))" click 4 ;;
      wheel:down) xdotool mousemove --window "$wid" "$x" "$((y - 200))" click 5 ;;
      resize:*) w="${step#resize:}"; xdotool windowsize "$wid" "${w%x*}" "${w#*x}" ;;
      *) echo "unknown step $step" >&2; kill -TERM "$app" ;;
    esac
  done
}

while IFS= read -r line; do
  printf '%s\n' "$line"
  case "$line" in "button "*) read -r _ x y <<< "$line" ;; esac
  if [ -z "$wid" ]; then
    case "$line" in
      "ready "*)
        read -r _ x y <<< "$line"
        wid="$(xdotool search --sync --name '^Stormkins$' | head -n 1)"
        run_steps ;;
    esac
  elif [ "$next" -lt "${#steps[@]}" ]; then
    step="${steps[$next]}"
    case "$line" in "${step#wait:}"*) next=$((next + 1)); run_steps ;; esac
  fi
done < "$work/out"
wait "$app"
code=$?
echo "app exited $code"
exit "$code"
