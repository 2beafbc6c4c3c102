#!/usr/bin/env bash
# Fault-injection soak of the start-up update: for ROUNDS rounds drawn from SEED, the headless player
# updates between the sample content's two versions against dev servers that inject faults, is killed at
# chosen moments (SIGKILL, SIGTERM), and is started again until the game runs; every round's end state is
# checked. Prints rounds, faults by kind, kills, correct and failed rounds (with the replay key) and the
# bytes downloaded against the updates' size. Exit 0 only when every round ended correct.
#   bench/soak.sh ROUNDS SEED [--lanes N] [--pad-mib N] [--keep] [--work DIR]
#   bench/soak.sh --replay SEED:ROUND          (runs one round again and keeps its logs)
# SOAK_CONFIGURATION picks the build (default Release); CI reuses its Debug build.
set -euo pipefail
cd "$(dirname "$0")/.."
config="${SOAK_CONFIGURATION:-Release}"
dotnet build -c "$config" -v q --nologo bench/Soak >/dev/null
exec dotnet "bench/Soak/bin/$config/net10.0/Soak.dll" "$@"
