#!/usr/bin/env bash
# Prints how long a start with no update takes, whole process, beside a trivial console app's start, in one
# run: the player headless at --fps 0 from the entry scene "Load" until the game's root object exists, in
# the build `dotnet run` uses (Debug), with its data folder already current:
#   - against a dev server in its own process, as against a real hot-patch service (nothing to download);
#   - with the embedded dev server, as `dotnet run --project src/Player` starts it;
#   - with the hot update off (the boot alone).
# Target: the first of these within 5x the console app. Uses hyperfine when installed
# (apt-get install hyperfine; it also gives the CPU time, which a busy machine disturbs less), else repeated
# timing. Usage: bench/start.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-20}

dotnet build src/Player -c Debug -v q --nologo >/dev/null
dotnet build bench/ConsoleStart -c Debug -v q --nologo >/dev/null
player=src/Player/bin/Debug/net10.0/Stormkins.Player
console=bench/ConsoleStart/bin/Debug/net10.0/ConsoleStart
work=$(mktemp -d)
server_pid=
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

echo '{ "ActiveHotUpdate": true }' > "$work/update.json"
echo '{ "ActiveHotUpdate": false }' > "$work/no-update.json"
# The sample content is signed with the dev-only key; this is a development run.
echo '{ "TrustDevCodeSigningKey": true }' > "$work/settings.json"

setsid src/Content/bin/Debug/net10.0/Stormkins.Content serve --content src/Player/bin/Debug/net10.0/SampleContent --port 0 \
  > "$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 100); do grep -q 'Ctrl+C stops it' "$work/server.log" && break; sleep 0.1; done
url=$(sed -n 's/^dev server on \(http[^;]*\);.*/\1/p' "$work/server.log")
[ -n "$url" ] || { cat "$work/server.log"; exit 1; }

common="--headless --fps 0 --scene Load --exit-when-game-created --timeout 60"
service="$player $common --data-dir $work/service --config $work/update.json --settings $work/settings.json --hot-patch $url"
embedded="$player $common --data-dir $work/embedded --config $work/update.json"
boot="$player $common --data-dir $work/boot --config $work/no-update.json --hot-patch $url"
# The first start of each downloads what is missing; the timed ones find it current.
for c in "$service" "$embedded" "$boot"; do $c > "$work/first.log" || { cat "$work/first.log"; exit 1; }; done

names=("console app" "no update, dev server" "no update, embedded server" "hot update off")
commands=("$console" "$service" "$embedded" "$boot")
means=()
if command -v hyperfine >/dev/null; then
  hyperfine -N -w 3 -r "$runs" --export-json "$work/times.json" "${commands[@]}" > /dev/null
  mapfile -t means < <(python3 -c 'import json,sys; [print(r["mean"]*1000) for r in json.load(open(sys.argv[1]))["results"]]' "$work/times.json")
  mapfile -t cpu < <(python3 -c 'import json,sys; [print((r["user"]+r["system"])*1000) for r in json.load(open(sys.argv[1]))["results"]]' "$work/times.json")
  how="hyperfine, $runs runs each after 3 warm-ups"
else
  for c in "${commands[@]}"; do
    for _ in 1 2 3; do $c > /dev/null; done
    start=$(date +%s%N)
    for _ in $(seq "$runs"); do $c > /dev/null; done
    means+=("$(( ($(date +%s%N) - start) / runs / 1000 ))e-3")
  done
  how="repeated timing, $runs runs each after 3 warm-ups"
fi

echo "Start with no update, whole process ($how; load average $(cut -d' ' -f1 /proc/loadavg)):"
for i in "${!names[@]}"; do
  awk -v n="${names[$i]}" -v t="${means[$i]}" -v c="${means[0]}" -v u="${cpu[$i]:-}" 'BEGIN {
    printf "  %-28s %7.1f ms  %5.1fx the console app%s\n", n, t, t / c, (u == "" ? "" : sprintf("   (CPU %.0f ms)", u)) }'
done
awk -v t="${means[1]}" -v c="${means[0]}" 'BEGIN { printf "target: no update against a dev server within 5x the console app: %s\n", (t <= 5 * c ? "met" : "not met") }'
