#!/usr/bin/env bash
# Frame times of the whole start-up in the real window under Xvfb, paced at 60 fps as a player meets it:
# a fresh install from the splash through the loading screen, the download of the data packages from
# the embedded dev server, the creation of the game and two seconds of its start prompt. Prints the
# median, p99 and max work time per frame (the first frame, which opens the window, apart) against the
# 16.7 ms a frame has at 60 fps, and the slowest frames with the log line they follow.
# On a shared machine the figures follow its load (printed first); BENCH_NICE=-10 runs the player and its
# display at a raised priority, as a phone runs the app in front.
# usage: bench/startup-frames.sh [RUNS]   (default 3 runs per device)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
dotnet build src/Player -c Release -v q -nologo >/dev/null
# The player builds into a folder of its system's runtime identifier.
player=src/Player/bin/Release/net10.0/$(dotnet msbuild src/Player -getProperty:RuntimeIdentifier)/Stormkins.Player.dll
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
# Xvfb renders on the CPU: the figures grow when the machine is busy with other work.
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
for device in 1080x1920 1080x2340+90,0; do
  h=${device#*x}; h=${h%%+*}
  for run in $(seq "$runs"); do
    data="$work/data-$run-${device%%+*}"
    ${BENCH_NICE:+nice -n $BENCH_NICE} xvfb-run -a -s "-screen 0 1280x$((h + 160))x24" dotnet "$player" --data-dir "$data" --device "$device" --fps 60 \
      --exit-after-frames 600 --timeout 60 --frame-times "$work/frames-$run.txt" >"$work/out-$run.txt" 2>&1 \
      || { echo "run failed:"; tail -5 "$work/out-$run.txt"; exit 1; }
    grep -q "game root object created" "$data/Player.log" || { echo "the game was not created:"; tail -5 "$data/Player.log"; exit 1; }
    /usr/bin/env python3 - "$device" "$run" "$work/frames-$run.txt" "$data/Player.log" <<'PY'
import sys, datetime, re
device, run, frames_file, log_file = sys.argv[1:]
frames = [tuple(map(float, l.split())) for l in open(frames_file) if l.strip()]
start0 = frames[0][0]
times = sorted(ms for _, ms in frames[1:])
def pct(p): return times[min(len(times) - 1, int(round(p / 100 * (len(times) - 1))))]
over = sum(1 for t in times if t > 20)
spikes = sum(1 for t in times if t > 2 * pct(50))
print(f"{device:<14} run {run}: {len(frames)} frames, median {pct(50):5.2f} ms, p99 {pct(99):5.2f} ms, max {times[-1]:6.2f} ms, "
      f"{over} over 20 ms, {spikes} over twice the median (first frame {frames[0][1]:.0f} ms)")
# Log lines carry the local wall-clock time; frames the Unix time.
day = datetime.datetime.fromtimestamp(start0 / 1e6).date()
events = []
for line in open(log_file, encoding='utf-8', errors='replace'):
    m = re.match(r'(\d\d):(\d\d):(\d\d)\.(\d{3}) (.*)', line)
    if m:
        t = datetime.datetime.combine(day, datetime.time(int(m[1]), int(m[2]), int(m[3]), int(m[4]) * 1000)).timestamp() * 1e6
        events.append((t, m[5].strip()[:90]))
slow = sorted(frames[1:], key=lambda f: -f[1])[:3]
for at, ms in sorted(slow):
    before = [e for e in events if e[0] <= at + 1000]
    print(f"    {ms:6.2f} ms at {(at - start0) / 1e6:5.2f} s, after: {before[-1][1] if before else '-'}")
PY
  done
done
