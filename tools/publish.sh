#!/usr/bin/env bash
# Makes a build of the player for one system, from a clean clone, with `dotnet publish`.
#   tools/publish.sh RID [options]
#   RID                 linux-x64, win-x64, osx-x64 or osx-arm64
#   --self-contained    carry the .NET runtime (default for a dev build: framework-dependent, the player needs
#                       .NET 10 installed)
#   --composite         with --self-contained: the player, its libraries and the framework precompiled as one
#                       composite ReadyToRun image (default for a store build: both, which starts fastest)
#   --framework-dependent  a store build without the runtime, precompiled per assembly
#   --store             the store build: the studio's game without the dev kit (no embedded dev server, sample
#                       content, fault injection, dev-only key or stand-in of the native SDK); needs --settings
#   --settings FILE     the studio's build settings, laid over src/Player/settings.json (store build); they must set
#                       HotPatchProductionHost and CodeSigningPublicKey
#   --config FILE       the studio's project configuration overrides (store build), e.g. {"GameName": "acme_puzzle"}
#   --ship DIR          a packed content version (pack's <out>/<name>) whose packages the store build carries
#   --packages A,B      which of its packages (default: all of them)
#   --device-sdk        the stand-in of the native SDK goes into the store build too
#   --out DIR           output folder (default: out/publish/<store|dev>-RID[-self-contained])
# Without --store the build is the dev kit's, the one `dotnet run` makes, for that system. Each system builds in
# its own bin/ and obj/ folders (store builds in bin/store/ and obj/store/), so no build breaks another.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() { sed -n '2,20p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2; }
[ $# -ge 1 ] || usage
rid=$1; shift
case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; -h|--help) usage ;; *) echo "publish.sh: unknown system '$rid'" >&2; usage ;; esac

self_contained="" composite="" store=false device_sdk=false
settings="" config="" ship="" packages="" out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --self-contained) self_contained=true ;;
    --composite) composite=true ;;
    --framework-dependent) self_contained=false composite=false ;;
    --store) store=true ;;
    --device-sdk) device_sdk=true ;;
    --settings) settings=$(realpath "$2"); shift ;;
    --config) config=$(realpath "$2"); shift ;;
    --ship) ship=$(realpath "$2"); shift ;;
    --packages) packages=$2; shift ;;
    --out) out=$(realpath -m "$2"); shift ;;
    -h|--help) usage ;;
    *) echo "publish.sh: unknown option '$1'" >&2; usage ;;
  esac
  shift
done
# A store build carries its runtime with one composite image unless told otherwise: bench/start.sh measured
# it starting faster than a framework-dependent or a plain self-contained build.
if [ "$store" = true ] && [ -z "$self_contained$composite" ]; then self_contained=true composite=true; fi
self_contained=${self_contained:-false} composite=${composite:-false}
if [ "$composite" = true ] && [ "$self_contained" = false ]; then
  echo "publish.sh: --composite precompiles the framework too, so it needs --self-contained" >&2; exit 2
fi
if [ "$store" = false ] && { [ -n "$settings$config$ship$packages" ] || [ "$device_sdk" = true ]; }; then
  echo "publish.sh: --settings, --config, --ship, --packages and --device-sdk make a store build: add --store" >&2; exit 2
fi
if [ "$store" = true ] && [ -z "$settings" ]; then
  echo "publish.sh: a store build needs the studio's build settings (--settings FILE); see README.md, Store builds" >&2; exit 2
fi

kind=$([ "$store" = true ] && echo store || echo dev)
out=${out:-$PWD/out/publish/$kind-$rid$([ "$self_contained" = true ] && echo -self-contained)}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

props=(-p:SelfContained=$self_contained -p:PublishReadyToRunComposite=$composite)
if [ "$store" = true ]; then
  props+=(-p:StoreBuild=true -p:StoreSettings="$settings" -p:StoreDeviceSdk=$device_sdk)
  [ -z "$config" ] || props+=(-p:StoreConfig="$config")
  if [ -n "$ship" ]; then
    shipped=$(mktemp -d)
    trap 'rm -rf "$shipped"' EXIT
    # The archive password: the studio's settings when they set it, else the shipped settings'.
    password=$settings
    grep -q '"ArchivePassword"' "$settings" || password=$PWD/src/Player/settings.json
    dotnet run --project src/Content -c Release -- ship --packed "$ship" ${packages:+--packages "$packages"} \
      --out "$shipped" --password-setting "$password"
    props+=(-p:StoreStreamingAssets="$shipped/")
  fi
fi

rm -rf "$out"
dotnet publish src/Player -c Release -r "$rid" "${props[@]}" -o "$out" -nologo
echo "publish.sh: $kind build for $rid ($([ "$self_contained" = true ] && echo self-contained || echo framework-dependent)$([ "$composite" = true ] && echo ", composite ReadyToRun")) in $out"
