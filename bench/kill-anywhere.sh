#!/usr/bin/env bash
# Kill-anywhere run of the demo game's purchases and rewarded adverts: over a few data folders at once,
# the headless demo game buys "1002" on the stand-in's payment sheet or watches rewarded adverts, and is
# SIGKILLed at a random moment in most runs, then started again on the same folder; a last run ships what
# is left. Prints the paid orders, how many were granted exactly once and consumed, and the rewards the
# game heard against those on the disk. Exit 0 only when every paid order was granted exactly once and
# consumed and no reward was lost.
#   bench/kill-anywhere.sh [PURCHASES] [ADS] [SEED] [--lanes N] [--keep]      (defaults: 100 50 2401)
# KILL_ANYWHERE_CONFIGURATION picks the build (default Release).
set -euo pipefail
cd "$(dirname "$0")/.."
config="${KILL_ANYWHERE_CONFIGURATION:-Release}"
dotnet build -c "$config" -v q --nologo bench/KillAnywhere >/dev/null
exec dotnet "bench/KillAnywhere/bin/$config/net10.0/KillAnywhere.dll" "$@"
