#!/usr/bin/env sh
# Prints the update as players meet it beside the best shell pipeline on the same content in the same
# run (parallel curl, unzip -P one per core, md5sum -c one per core): first and second start paced at
# 60 fps, a first start at --fps 0 (its update, the whole process beside it), 50,000 current files, one
# 1 GB package with its frame times, and the peak memory of 200 packages. Options: --runs N, --dir D (kept), --case main|files|large|many,
# --against DIR (another player build run beside this one, main case), --trace DIR (each run's timed output).
set -eu
cd "$(dirname "$0")/.."
for tool in curl unzip md5sum xargs /usr/bin/time; do
  command -v "$tool" >/dev/null || { echo "needs $tool" >&2; exit 2; }
done
dotnet build -c Release -v q --nologo bench/Update.Bench >/dev/null
dotnet bench/Update.Bench/bin/Release/net10.0/Update.Bench.dll "$@"
