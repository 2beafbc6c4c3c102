#!/usr/bin/env bash
# A studio's road to the store, as CI walks it: its own key, settings and game ID, its content packed and
# published to a folder that nginx (docs/nginx.conf) serves as it is, store builds for every system, the
# Linux one played to the game, a second version that publishes only its changed archives, a roll-back,
# the Windows one played under Wine, and the dev build still running after each cross build.
#   tools/ship-check.sh [WORK]      (default WORK: a new temp folder, removed at the end)
# Installs nginx and wine64 (Debian's) when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
work=${1:-$(mktemp -d)}
keep=${1:+yes}
[ -n "$keep" ] || trap 'rm -rf "$work"' EXIT
mkdir -p "$work"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
step() { echo "ship-check: $*"; }
fail() { echo "ship-check: $*" >&2; exit 1; }
# A port nothing listens on (nginx binds it later; the content is packed for its address first).
port=${SHIP_CHECK_PORT:-}
if [ -z "$port" ]; then
  for p in $(seq 18380 18480); do (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null || { port=$p; break; }; done
fi
base="http://127.0.0.1:$port"
tools/install-packages.sh tools/ship-check.sh "nginx" nginx wine64

step "a studio: its key, settings and game ID"
tool=(dotnet run --project src/Content -c Release --)
"${tool[@]}" keygen --force --out "$work/keys/studio" > "$work/keygen.txt"
key_line=$(grep '"CodeSigningPublicKey"' "$work/keygen.txt")
cat > "$work/settings.json" <<JSON
{
  "HotPatchProductionHost": "$base",
  "ArchivePassword": "acme-studio-2027",
  $key_line,
  "HotPatchGames": [ { "GameId": "acme_puzzle" } ]
}
JSON
echo '{ "GameName": "acme_puzzle" }' > "$work/config.json"

step "its content: content/v1 with the game's code, signed with its key"
tool_dll=src/Content/bin/Release/net10.0/Stormkins.Content.dll
pack() { # pack NAME CODE LEVELS: content/v1 with the game's code and the levels of those versions
  local v=$1 code=$2 levels=$3
  dotnet build src/Game -c Release -p:GameContentVersion="$code" -nologo -v q
  rm -rf "$work/source/$v" && mkdir -p "$work/source" && cp -r content/v1 "$work/source/$v"
  rm -rf "$work/source/$v/Levels" && cp -r "content/$levels/Levels" "$work/source/$v/Levels"
  mkdir -p "$work/source/$v/HotUpdateDlls"
  cp "src/Game/bin/$code/Release/net10.0/HotUpdate.dll" "$work/source/$v/HotUpdateDlls/HotUpdate.dll.bytes"
  dotnet "$tool_dll" pack --source "$work/source/$v" --out "$work/cdn" --base-url "$base" \
    --sign-key "$work/keys/studio.pem" --password-setting "$work/settings.json"
}
rm -rf "$work/cdn"
pack v1 v1 v1
dotnet "$tool_dll" release --out "$work/cdn" --name v1

store=(--store --settings "$work/settings.json" --config "$work/config.json" --ship "$work/cdn/v1" --packages HotUpdateDlls,DataAssets)
dev_run() {
  step "dotnet run still reaches the game"
  timeout 300 dotnet run --project src/Player -- --headless --fresh --exit-when-game-created --timeout 120 > "$work/dev-run.log" 2>&1 \
    || { tail -20 "$work/dev-run.log"; fail "dotnet run failed after a cross build"; }
}

step "a store build refuses settings without a production host or key"
echo '{ "ArchivePassword": "x" }' > "$work/bare.json"
if tools/publish.sh linux-x64 --store --settings "$work/bare.json" --out "$work/bare" > "$work/bare.log" 2>&1; then
  fail "a store build without a production host was built"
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
  [ ! -e "$linux/$f" ] || fail "the store build carries $f"
done
grep -q '"DevCodeSigningPublicKey": ""' "$linux/settings.json"
[ -f "$linux/Assets/StreamingAssets/HotUpdateConfig.json" ]
[ -f "$work/publish/win-x64_--self-contained/Stormkins.Player.exe" ]
[ -f "$work/publish/win-x64_--self-contained/hostpolicy.dll" ]
step "nginx serves the published folder as it is (docs/nginx.conf)"
ngx=$work/nginx
mkdir -p "$ngx"
sed -e "s#listen 8080;#listen 127.0.0.1:$port;#" -e "s#root /srv/stormkins/cdn;#root $work/cdn;#" docs/nginx.conf > "$ngx/server.conf"
cat > "$ngx/nginx.conf" <<CONF
user $(id -un);
worker_processes 1;
pid $ngx/nginx.pid;
error_log $ngx/error.log;
events {}
http {
  include /etc/nginx/mime.types;
  access_log $ngx/access.log;
  client_body_temp_path $ngx/body;
  proxy_temp_path $ngx/proxy;
  fastcgi_temp_path $ngx/fastcgi;
  uwsgi_temp_path $ngx/uwsgi;
  scgi_temp_path $ngx/scgi;
  include $ngx/server.conf;
}
CONF
nginx_bin=$(command -v nginx || echo /usr/sbin/nginx)
"$nginx_bin" -e "$ngx/error.log" -p "$ngx" -c "$ngx/nginx.conf"
trap '"$nginx_bin" -e "$ngx/error.log" -p "$ngx" -c "$ngx/nginx.conf" -s stop 2>/dev/null || true; [ -n "$keep" ] || rm -rf "$work"' EXIT
for _ in $(seq 50); do curl -fsS -o /dev/null -X POST "$base/getBunble" 2>/dev/null && break; sleep 0.1; done
curl -fsS -X POST -d '{"gameId":"acme_puzzle"}' "$base/getBunble" | grep -q '"gameVersion":"v1"' || fail "nginx does not answer the POST with the reply"

play() { # play NAME DATA_DIR WAVES COMMAND...: a store build to the game's root object, playing those levels
  local name=$1 data=$2 waves=$3; shift 3
  : > "$ngx/access.log"
  timeout 180 "$@" --headless --data-dir "$data" --exit-when-game-created --timeout 150 > "$work/$name.log" 2>&1 \
    || { tail -30 "$work/$name.log"; fail "$name did not reach the game"; }
  grep -q "game root object created: Game" "$work/$name.log" || { tail -30 "$work/$name.log"; fail "$name: no game root object"; }
  grep -q "(waves: $waves," "$work/$name.log" || { grep "\[Game\]" "$work/$name.log"; fail "$name: not the levels $waves"; }
  grep -o '"GET /packages/[^ ]*' "$ngx/access.log" | sed 's/"GET //' | sort > "$work/$name.gets" || true
}

step "the Linux store build plays v1 from nginx, its shipped packages from the install"
play linux-v1 "$work/data-linux" 初夏风暴 "$linux/Stormkins.Player"
grep -q "backdrop: Backdrop" "$work/linux-v1.log" || fail "the game does not show the downloaded backdrop"
! grep -q "HotUpdateDlls.zip\|DataAssets.zip" "$work/linux-v1.gets" || fail "shipped packages were downloaded"

step "v2 (new levels) publishes only its changed archive; the update downloads only that"
pack v2 v1 v2
v1_archives=$(ls "$work/cdn/packages/v1" | wc -l)
[ "$(ls "$work/cdn/packages/v2")" = Levels.zip ] || fail "v2 stored $(ls "$work/cdn/packages/v2" | tr '\n' ' ')beside v1's $v1_archives archives"
if dotnet "$tool_dll" pack --source "$work/source/v2" --out "$work/cdn" --base-url "$base" --sign-key "$work/keys/studio.pem" \
  --password-setting "$work/settings.json" > "$work/repack.log" 2>&1; then fail "a published version was packed again"; fi
dotnet "$tool_dll" release --out "$work/cdn" --name v2
play linux-v2 "$work/data-linux" 雷暴之夜 "$linux/Stormkins.Player"
[ "$(cat "$work/linux-v2.gets")" = /packages/v2/Levels.zip ] || { cat "$work/linux-v2.gets"; fail "the update to v2 fetched more than its changed archive"; }

step "a roll-back re-points the reply at v1"
dotnet "$tool_dll" release --out "$work/cdn" --name v1
play linux-rollback "$work/data-linux" 初夏风暴 "$linux/Stormkins.Player"
[ "$(cat "$work/linux-rollback.gets")" = /packages/v1/Levels.zip ] || { cat "$work/linux-rollback.gets"; fail "the roll-back fetched more than v1's levels"; }

step "the Windows store build plays v1 under Wine"
export WINEPREFIX=$work/wine WINEDEBUG=-all
wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
timeout 300 "$wine" wineboot -i > "$work/wineboot.log" 2>&1 || true
# Wine maps the drive Z: onto /.
play windows-v1 "Z:$work/data-windows" 初夏风暴 "$wine" "$work/publish/win-x64_--self-contained/Stormkins.Player.exe"
echo "ship-check: passed ($work)"
