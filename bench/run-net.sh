#!/usr/bin/env sh
# Prints the web-request figures: frames from a finished transfer to its waiting task going on (target:
# the next frame), and a 256 MiB loopback download against curl on the same address (target: 80% of curl).
set -eu
cd "$(dirname "$0")/.."
command -v curl >/dev/null || { echo "curl is needed for the comparison" >&2; exit 2; }
dotnet run -c Release --project bench/Net.Bench -- "$@"
