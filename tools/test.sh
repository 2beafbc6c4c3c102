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

tools/install-packages.sh tools/test.sh "xvfb-run xauth xdotool zip unzip openssl nginx" "${packages[@]}"

# The window tests type Chinese through xdotool, which needs a UTF-8 locale; C.UTF-8 is always there.
case "${LC_ALL:-${LC_CTYPE:-${LANG:-}}}" in
  *UTF-8*|*utf8*) ;;
  *) export LC_ALL=C.UTF-8 ;;
esac
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Stormkins.slnx -c Debug -warnaserror
dotnet test Stormkins.slnx --no-build -c Debug "$@"
