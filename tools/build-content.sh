#!/usr/bin/env bash
# Builds both versions of the sample game and packs both content versions for the dev server.
#   tools/build-content.sh [OUT]      (default OUT: out/content)
# - src/Game is built with -p:GameContentVersion=v1 and =v2; each HotUpdate.dll is laid into
#   content/vN/HotUpdateDlls/HotUpdate.dll.bytes (generated, ignored by git);
# - each version is packed into OUT/packed/vN (archives with the password of src/Player/settings.json,
#   MD5 codes, manifest, code images and manifest signed with the dev-only keys), with content/rules.json beside them;
# - the player's shipped copies (v1's HotUpdateDlls and DataAssets, and the in-package manifest) go to
#   OUT/StreamingAssets.
# The player's own build does the same under obj/ (src/Player/SampleContent.targets); this script is for
# serving and inspecting the content by hand:
#   dotnet run --project src/Content -- serve --content OUT/packed [--content-version v2]
#   dotnet run --project src/Player -- --hot-patch http://127.0.0.1:8787
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-out/content}")
# A published version is never packed again: this script packs afresh.
rm -rf "$out/packed"
config=${CONFIGURATION:-Debug}
base_url=${BASE_URL:-http://127.0.0.1:8787}
password=(--password-setting src/Player/settings.json)

dotnet build src/Content -c "$config" -nologo -v q
tool=(dotnet "src/Content/bin/$config/net10.0/Stormkins.Content.dll")
for v in v1 v2; do
  dotnet build src/Game -c "$config" -p:GameContentVersion=$v -nologo -v q
  mkdir -p "content/$v/HotUpdateDlls"
  cp "src/Game/bin/$v/$config/net10.0/HotUpdate.dll" "content/$v/HotUpdateDlls/HotUpdate.dll.bytes"
  "${tool[@]}" pack --source "content/$v" --out "$out/packed" --base-url "$base_url" \
    --sign-key content/keys/dev-only-signing.pem --manifest-key content/keys/dev-only-manifest.pem --expires 3650d "${password[@]}"
done
cp content/rules.json "$out/packed/rules.json"
"${tool[@]}" ship --packed "$out/packed/v1" --packages HotUpdateDlls,DataAssets --out "$out/StreamingAssets" "${password[@]}"
echo "packed content in $out/packed; serve it with: dotnet run --project src/Content -- serve --content $out/packed"
