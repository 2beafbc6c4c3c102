#!/usr/bin/env bash
# A studio's road to the store, as CI walks it: its own key, settings and game ID, its content packed, store
# builds for every system, and the dev build still running after each cross build.
#   tools/ship-check.sh [WORK]      (default WORK: a new temp folder, removed at the end)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
work=${1:-$(mktemp -d)}
[ -n "${1:-}" ] || trap 'rm -rf "$work"' EXIT
mkdir -p "$work"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
step() { echo "ship-check: $*"; }

step "a studio: its key, settings and game ID"
tool=(dotnet run --project src/Content -c Release --)
"${tool[@]}" keygen --force --out "$work/keys/studio" > "$work/keygen.txt"
key_line=$(grep '"CodeSigningPublicKey"' "$work/keygen.txt")
cat > "$work/settings.json" <<JSON
{
  "HotPatchProductionHost": "http://127.0.0.1:${SHIP_CHECK_PORT:-18380}",
  "ArchivePassword": "acme-studio-2027",
  $key_line,
  "HotPatchGames": [ { "GameId": "acme_puzzle" } ]
}
JSON
echo '{ "GameName": "acme_puzzle" }' > "$work/config.json"

step "its content: content/v1 with the game's code, signed with its key"
dotnet build src/Game -c Release -p:GameContentVersion=v1 -nologo -v q
mkdir -p "$work/source"
rm -rf "$work/source/v1" && cp -r content/v1 "$work/source/v1"
mkdir -p "$work/source/v1/HotUpdateDlls"
cp src/Game/bin/v1/Release/net10.0/HotUpdate.dll "$work/source/v1/HotUpdateDlls/HotUpdate.dll.bytes"
"${tool[@]}" pack --source "$work/source/v1" --out "$work/packed" --base-url "http://127.0.0.1:${SHIP_CHECK_PORT:-18380}" \
  --sign-key "$work/keys/studio.pem" --password-setting "$work/settings.json"

store=(--store --settings "$work/settings.json" --config "$work/config.json" --ship "$work/packed/v1" --packages HotUpdateDlls,DataAssets)
dev_run() {
  step "dotnet run still reaches the game"
  timeout 300 dotnet run --project src/Player -- --headless --fresh --exit-when-game-created --timeout 120 > "$work/dev-run.log" 2>&1 \
    || { tail -20 "$work/dev-run.log"; echo "ship-check: dotnet run failed after a cross build" >&2; exit 1; }
}

step "a store build refuses settings without a production host or key"
echo '{ "ArchivePassword": "x" }' > "$work/bare.json"
if tools/publish.sh linux-x64 --store --settings "$work/bare.json" --out "$work/bare" > "$work/bare.log" 2>&1; then
  echo "ship-check: a store build without a production host was built" >&2; exit 1
fi
grep -q "sets no HotPatchProductionHost" "$work/bare.log"

for build in "win-x64" "osx-arm64 ${store[*]}" "win-x64 --self-contained ${store[*]}" "osx-x64 ${store[*]}" "linux-x64 ${store[*]}"; do
  step "tools/publish.sh $build"
  # shellcheck disable=SC2086
  tools/publish.sh $build --out "$work/publish/$(echo "$build" | cut -d' ' -f1-2 | tr ' ' '_')" > "$work/publish.log" 2>&1 \
    || { tail -30 "$work/publish.log"; exit 1; }
done
dev_run

step "the store build carries none of the dev kit"
linux="$work/publish/linux-x64_--store"
for f in Stormkins.Content.dll Stormkins.DeviceSdk.dll Stormkins.Demos.dll SampleContent Microsoft.AspNetCore.dll; do
  [ ! -e "$linux/$f" ] || { echo "ship-check: the store build carries $f" >&2; exit 1; }
done
grep -q '"DevCodeSigningPublicKey": ""' "$linux/settings.json"
[ -f "$linux/Assets/StreamingAssets/HotUpdateConfig.json" ]
[ -f "$work/publish/win-x64_--self-contained/Stormkins.Player.exe" ]
[ -f "$work/publish/win-x64_--self-contained/hostpolicy.dll" ]
echo "ship-check: passed ($work)"
