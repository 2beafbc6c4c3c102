#!/usr/bin/env sh
# Prints partial updates (ranged reads of the new archive) beside the whole-archive update on the same
# content, against Debian's nginx on 127.0.0.1, in one run, the player paced at 60 fps: a 1 GB package with
# one changed 1 MiB file (bytes and time), 2,000 files with a tenth changed (bytes against those entries'
# size), every file changed (time), and the longest frame of a 50,000-file second start that changes ten
# packages in ranges, drops one and adds one. Options: --runs N, --dir D (kept), --player DIR (another
# player build), --case one|tenth|all|gap|share|many
# (gap and share measure the coalescing gap and the whole-archive threshold; not run unless named).
set -eu
cd "$(dirname "$0")/.."
if [ ! -x /usr/sbin/nginx ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null; then
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends nginx >/dev/null
  else
    echo "needs Debian's nginx: apt-get install nginx" >&2; exit 2
  fi
fi
dotnet build -c Release -v q --nologo bench/Partial.Bench >/dev/null
dotnet bench/Partial.Bench/bin/Release/net10.0/Partial.Bench.dll "$@"
