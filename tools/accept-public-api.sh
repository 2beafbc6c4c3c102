#!/usr/bin/env bash
# Records new public members in PublicAPI.Unshipped.txt of every project whose public surface is locked
# (LockPublicApi in its project file), after a build failed with RS0016. A removed or renamed member
# (RS0017) is never accepted here: delete its line by hand, and only when no caller, stored file or peer
# depends on the old name (docs/contracts.md lists the names that are kept as spelt).
set -euo pipefail
cd "$(dirname "$0")/.."
for project in $(grep -l '<LockPublicApi>true</LockPublicApi>' src/*/*.csproj); do
  dotnet format analyzers "$project" --diagnostics RS0016 --severity info -v q
done
git status --short -- 'src/*/PublicAPI.*.txt'
