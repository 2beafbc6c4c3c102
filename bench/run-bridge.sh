#!/usr/bin/env sh
# Prints the native SDK bridge's figures against the desktop stand-in: the cost of one bridge call (beside
# the same call through a kept class handle), 1,000 calls in one frame paced at 60 fps (target under
# 1 ms), and one round trip operation → stand-in → message → delegate in frames and milliseconds.
set -eu
cd "$(dirname "$0")/.."
dotnet run -c Release --project bench/Bridge.Bench -- "$@"
