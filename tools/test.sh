#!/usr/bin/env bash
# Runs the tests. First installs the Debian packages they need when one is missing (apt-get as root or
# through sudo; without either it says what to install and stops), then builds and runs `dotnet test`.
# Arguments go on to `dotnet test`, for example: tools/test.sh --filter "FullyQualifiedName~Player".
set -euo pipefail
cd "$(dirname "$0")/.."

# The window tests run a real window under Xvfb and drive it with xdotool (Mesa draws it); the archive and
# digest tests compare with zip, unzip and openssl; the partial update tests read ranges from nginx.
packages=(xvfb xauth xdotool x11-utils libgl1 libgl1-mesa-dri libglx-mesa0 zip unzip openssl nginx)

if ! command -v dotnet >/dev/null; then
  echo "tools/test.sh: the .NET 10 SDK is not installed (no dotnet on PATH); install it, then run this again" >&2
  exit 1
fi

missing=()
if command -v dpkg-query >/dev/null; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
else
  # Not Debian: the commands are what counts.
  for c in xvfb-run xauth xdotool zip unzip openssl nginx; do command -v "$c" >/dev/null || missing+=("$c"); done
fi

if [ "${#missing[@]}" -gt 0 ]; then
  if command -v apt-get >/dev/null && { [ "$(id -u)" -eq 0 ] || command -v sudo >/dev/null; }; then
    as_root=()
    [ "$(id -u)" -eq 0 ] || as_root=(sudo)
    echo "tools/test.sh: installing what the tests need: ${missing[*]}"
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "tools/test.sh: the tests need these packages, which are not installed: ${missing[*]}" >&2
    if command -v apt-get >/dev/null; then
      echo "install them as root with: apt-get install --no-install-recommends ${missing[*]}" >&2
    else
      echo "on Debian they are: ${packages[*]}; install your system's equivalents" >&2
    fi
    exit 1
  fi
fi

# The window tests type Chinese through xdotool, which needs a UTF-8 locale; C.UTF-8 is always there.
case "${LC_ALL:-${LC_CTYPE:-${LANG:-}}}" in
  *UTF-8*|*utf8*) ;;
  *) export LC_ALL=C.UTF-8 ;;
esac
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Stormkins.slnx -c Debug -warnaserror
dotnet test Stormkins.slnx --no-build -c Debug "$@"
