#!/usr/bin/env sh
# Prints how fast the callback manager decodes the native SDK's messages (a purchase history of 1,000
# items, a login result with and without its three log lines) beside System.Text.Json reading the same
# records directly in the same run:
# messages per second and bytes allocated per message; goal within 2x. Option: --messages N.
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release -v q --nologo bench/Callback.Bench >/dev/null
dotnet bench/Callback.Bench/bin/Release/net10.0/Callback.Bench.dll "$@"
