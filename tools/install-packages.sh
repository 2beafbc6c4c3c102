#!/usr/bin/env bash
# Installs the Debian packages named when one is missing: apt-get as root or through sudo; without either
# it says what to install and fails. Used by tools/test.sh and tools/ship-check.sh.
#   tools/install-packages.sh WHO "COMMAND..." PACKAGE...
# WHO names the caller in its lines; off Debian the COMMANDS are what is checked.
set -euo pipefail
who=$1 commands=$2; shift 2
packages=("$@")

missing=()
if command -v dpkg-query >/dev/null; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
else
  # Not Debian: the commands are what counts.
  for c in $commands; do command -v "$c" >/dev/null || missing+=("$c"); done
fi
[ "${#missing[@]}" -gt 0 ] || exit 0

if command -v apt-get >/dev/null && { [ "$(id -u)" -eq 0 ] || command -v sudo >/dev/null; }; then
  as_root=()
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  echo "$who: installing what it needs: ${missing[*]}"
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
else
  echo "$who: these packages are needed and not installed: ${missing[*]}" >&2
  if command -v apt-get >/dev/null; then
    echo "install them as root with: apt-get install --no-install-recommends ${missing[*]}" >&2
  else
    echo "on Debian they are: ${packages[*]}; install your system's equivalents" >&2
  fi
  exit 1
fi
