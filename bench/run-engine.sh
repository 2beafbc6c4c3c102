#!/usr/bin/env sh
# Prints the engine core's figures: a headless frame with 1,000 components (target under 0.2 ms),
# 1,000 tasks, instantiating a template of 1,000 objects, and how many frames a finished web request
# takes to reach its waiting task (target: the next frame).
set -eu
cd "$(dirname "$0")/.."
dotnet run -c Release --project bench/Engine.Bench -- "$@"
