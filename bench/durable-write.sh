#!/usr/bin/env sh
# Prints what replacing a file whole costs the writing thread: atomic (renamed, not flushed) and durable
# (flushed before the rename, the folder after it) at 300 B, 64 KiB and 50 MB, beside dd conv=fsync + mv +
# sync from the shell (a process per write, so its small-file figures are mostly the process), and one
# save of a phone state holding a 50 MB cloud save.
#   bench/durable-write.sh [--folder DIR]    (measure on that folder's disk instead of the temp folder's)
set -eu
cd "$(dirname "$0")/.."
dotnet run -c Release --project bench/DurableWrite -- "$@"
