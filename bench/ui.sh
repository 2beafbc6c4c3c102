#!/usr/bin/env sh
# Prints the CPU cost of one UI frame (layout, pointer, draw list) for 50 text lines and 20 images, then time and bytes allocated per frame of an unchanged loading screen.
set -eu
cd "$(dirname "$0")/.."
dotnet run -c Release --project bench/Ui.Bench
