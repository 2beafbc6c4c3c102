#!/usr/bin/env sh
# Prints a headless update (--fps 0) of 200 MB in 20 packages and 2,000 files from the loopback dev
# server beside the best shell pipeline on the same content in the same run (parallel curl, then
# unzip -P one per core, then md5sum -c one per core), and the player's peak memory beside
# 2.5 x the largest package + 150 MB. Options: --runs N, --dir D (kept), --packages/--files/--file-bytes N.
set -eu
cd "$(dirname "$0")/.."
for tool in curl unzip md5sum xargs /usr/bin/time; do
  command -v "$tool" >/dev/null || { echo "needs $tool" >&2; exit 2; }
done
dotnet build -c Release -v q --nologo bench/Update.Bench >/dev/null
dotnet bench/Update.Bench/bin/Release/net10.0/Update.Bench.dll "$@"
