#!/usr/bin/env bash
# Hot-update throughput beside the reference tools, in one run:
#   download of a 256 MiB package from a loopback server vs curl (target >= 80 %),
#   unpacking a 200 MB password archive of 1,000 files vs unzip -P (target >= 80 %),
#   GetMD5HashFromFile vs md5sum (target >= 95 %).
# Data goes to a temporary folder (or $BENCH_DIR) and is removed afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in curl zip unzip md5sum; do
  command -v "$tool" >/dev/null || { echo "needs $tool" >&2; exit 1; }
done

data="${BENCH_DIR:-$(mktemp -d)}"
trap 'rm -rf "$data"' EXIT
password="bench-archive-password"

dotnet build -c Release -v q --nologo bench/HotUpdate.Bench >/dev/null
bench="dotnet bench/HotUpdate.Bench/bin/Release/net10.0/HotUpdate.Bench.dll"

$bench make-data "$data"
(cd "$data/files" && zip -q -r -P "$password" "$data/package.zip" .)

$bench download "$data/package.bin"
echo
$bench unzip "$data/package.zip" "$password"
echo
$bench md5 "$data/package.bin"
