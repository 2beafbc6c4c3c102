#!/usr/bin/env bash
# Prints how long a start with no update takes, whole process, beside a trivial console app's start, in one
# run: the player headless at --fps 0 from the entry scene "Load" until the game's root object exists, in
# the build `dotnet run` uses (Debug), with its data folder already current:
#   - against a dev server in its own process, as against a real hot-patch service (nothing to download);
#   - with the embedded dev server, as `dotnet run --project src/Player` starts it;
#   - with the hot update off (the boot alone).
# and the first against the dev server again in the builds tools/publish.sh makes for this system: framework-
# dependent, and self-contained with one composite ReadyToRun image (the store build's kind).
# Targets: the first within 5x the console app (in the dev build and in the store build's kind), the
# embedded server's within 8x. Prints the median wall and
# CPU time of interleaved rounds (a busy machine disturbs the CPU time less), with the load average.
# Usage: bench/start.sh [ROUNDS]   (default 20; BENCH_PUBLISHED=0 leaves the published builds out)
# BENCH_BASELINE=DIR adds the first case again for another Debug build's output folder (a copy of main's
# bin/Debug/net10.0/RID, say), in the same rounds: a change measured before and after under the same load.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-20}

dotnet build src/Player -c Debug -v q --nologo >/dev/null
dotnet build bench/ConsoleStart -c Debug -v q --nologo >/dev/null
out=src/Player/$(dotnet msbuild src/Player -getProperty:OutDir -p:Configuration=Debug | tr '\\' /)
player=$out/Stormkins.Player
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

setsid src/Content/bin/Debug/net10.0/Stormkins.Content serve --content $out/SampleContent --port 0 \
  > "$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 100); do grep -q 'Ctrl+C stops it' "$work/server.log" && break; sleep 0.1; done
url=$(sed -n 's/^dev server on \(http[^;]*\);.*/\1/p' "$work/server.log")
[ -n "$url" ] || { cat "$work/server.log"; exit 1; }

common="--headless --fps 0 --scene Load --exit-when-game-created --timeout 60"
service="$player $common --data-dir $work/service --config $work/update.json --settings $work/settings.json --hot-patch $url"
embedded="$player $common --data-dir $work/embedded --config $work/update.json"
boot="$player $common --data-dir $work/boot --config $work/no-update.json --hot-patch $url"
names=("console app" "no update, dev server" "no update, embedded server" "hot update off")
commands=("$console" "$service" "$embedded" "$boot")
if [ -n "${BENCH_BASELINE:-}" ]; then
  [ -x "$BENCH_BASELINE/Stormkins.Player" ] || { echo "BENCH_BASELINE: no Stormkins.Player in $BENCH_BASELINE"; exit 1; }
  names+=("no update, dev server, baseline build")
  commands+=("$BENCH_BASELINE/Stormkins.Player $common --data-dir $work/baseline --config $work/update.json --settings $work/settings.json --hot-patch $url")
fi
if [ "${BENCH_PUBLISHED:-1}" != 0 ]; then
  rid=$(dotnet msbuild src/Player -getProperty:RuntimeIdentifier)
  for kind in framework-dependent composite; do
    options=$([ $kind = composite ] && echo "--self-contained --composite" || true)
    tools/publish.sh "$rid" $options --out "$work/$kind" > "$work/publish-$kind.log" 2>&1 || { cat "$work/publish-$kind.log"; exit 1; }
    names+=("dev server, published $kind")
    commands+=("$work/$kind/Stormkins.Player $common --data-dir $work/$kind-data --config $work/update.json --settings $work/settings.json --hot-patch $url")
  done
fi
# The first start of each downloads what is missing; the timed ones find it current.
for c in "${commands[@]:1}"; do $c > "$work/first.log" || { cat "$work/first.log"; exit 1; }; done

# Rounds, each running every command once, so a machine whose load changes meets all of them alike; the
# median of each command's rounds, with its median CPU time (user + system).
load_before=$(cut -d' ' -f1 /proc/loadavg)
for _ in 1 2 3; do for c in "${commands[@]}"; do $c > /dev/null; done; done
for round in $(seq "$runs"); do
  for i in "${!commands[@]}"; do
    start=$(date +%s%N)
    /usr/bin/time -f "%U %S" -o "$work/cpu" ${commands[$i]} > /dev/null
    echo "$i $(( ($(date +%s%N) - start) / 1000 )) $(awk '{ print ($1 + $2) * 1e6 }' "$work/cpu")" >> "$work/times"
  done
done
median() { awk -v i="$1" -v f="$2" '$1 == i { print $f }' "$work/times" | sort -n | awk '{ a[NR] = $1 } END { print (a[int((NR + 1) / 2)] + a[int(NR / 2) + 1]) / 2 / 1000 }'; }
means=() cpu=()
for i in "${!commands[@]}"; do means+=("$(median "$i" 2)"); cpu+=("$(median "$i" 3)"); done
how="median of $runs interleaved rounds after 3 warm-up rounds; load average $load_before before, $(cut -d' ' -f1 /proc/loadavg) after"

echo "Start with no update, whole process ($how):"
for i in "${!names[@]}"; do
  awk -v n="${names[$i]}" -v t="${means[$i]}" -v c="${means[0]}" -v u="${cpu[$i]:-}" 'BEGIN {
    printf "  %-44s %7.1f ms  %5.1fx the console app%s\n", n, t, t / c, (u == "" ? "" : sprintf("   (CPU %.0f ms)", u)) }'
done
awk -v t="${means[1]}" -v e="${means[2]}" -v c="${means[0]}" 'BEGIN {
  printf "target: no update against a dev server within 5x the console app: %s\n", (t <= 5 * c ? "met" : "not met")
  printf "target: no update with the embedded server within 8x the console app: %s\n", (e <= 8 * c ? "met" : "not met") }'
# The store build is the one players start: the same target for it, when it was timed.
for i in "${!names[@]}"; do
  [ "${names[$i]}" = "dev server, published composite" ] || continue
  awk -v t="${means[$i]}" -v c="${means[0]}" 'BEGIN {
    printf "target: the store build (published composite) against a dev server within 5x the console app: %s\n", (t <= 5 * c ? "met" : "not met") }'
done
