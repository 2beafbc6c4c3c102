#!/usr/bin/env sh
# Prints the cost of a GUI pass of 120 rows of buttons and text fields (target: under 4 ms).
set -eu
cd "$(dirname "$0")/.."
dotnet run -c Release --project bench/Gui.Bench
