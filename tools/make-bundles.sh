#!/usr/bin/env bash
# Rebuilds the asset bundles shipped in the player's streaming assets from their sources.
# Run after changing anything under src/Player/BundleSources; the tests check the two agree.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project tools/BundleMaker -- src/Player/BundleSources/res_prefabs_init \
  src/Player/Assets/StreamingAssets/DataAssets/res_prefabs_init.abpak
