#!/usr/bin/env bash
# Mutation testing of the update's boundary code: Stryker.NET (a dotnet tool, installed on first use)
# mutates the given files of src/Shell and runs tests/Shell.Tests against each mutant. It works in a
# throwaway clone of the committed HEAD, so the work tree and its build outputs stay as they are.
# Prints the score and the surviving mutants (file:line mutator: replacement), read with jq; the html
# and json reports stay in OUT_DIR. A survivor is a change to the code that no test notices: either a
# test is missing, or the change has the same effect (a log text, a redundant guard).
# usage: tools/mutation-test.sh [OUT_DIR] [FILE...]
#   (default /tmp/stormkins-mutants; the update's manifest check, reconciliation, archive, downloader,
#   hot-patch client and local files)   STRYKER_CONCURRENCY=N sets the parallel test runs (default 7).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-/tmp/stormkins-mutants}")
shift || true
files=("$@")
[ ${#files[@]} -gt 0 ] || files=(
  src/Shell/Inner/Update/ManifestCheck.cs
  src/Shell/Inner/Update/AppResHotUpdate.cs
  src/Shell/Inner/Archive/Zip.cs
  src/Shell/Inner/Download/HotUpdateDownload_ForApp.cs
  src/Shell/Bridge/HotPatch/HotPatchGetter.cs
  src/Shell/Bridge/FileSystems/LocalFiles.cs
)
version=5.1.0
tool=${STRYKER_TOOL_PATH:-$HOME/.cache/stormkins/dotnet-stryker-$version}
[ -x "$tool/dotnet-stryker" ] || dotnet tool install dotnet-stryker --version "$version" --tool-path "$tool" >/dev/null

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
git clone -q . "$work/repo"
mutate=()
for file in "${files[@]}"; do
  [ -f "$work/repo/$file" ] || { echo "no such file in HEAD: $file" >&2; exit 2; }
  mutate+=(--mutate "**/${file#src/Shell/}")
done
rm -rf "$out"
mkdir -p "$out"
(cd "$work/repo/tests/Shell.Tests" &&
  "$tool/dotnet-stryker" --project Shell.csproj --configuration Debug --skip-version-check \
    --concurrency "${STRYKER_CONCURRENCY:-7}" --reporter html --reporter json --output "$out" "${mutate[@]}") >"$out/stryker.log" 2>&1 ||
  { tail -20 "$out/stryker.log"; exit 1; }

report=$(find "$out" -name mutation-report.json | head -1)
jq -r '
  [.files[].mutants[]] as $all
  | ($all | map(select(.status == "Killed" or .status == "Timeout")) | length) as $detected
  | ($all | map(select(.status == "Survived" or .status == "NoCoverage")) | length) as $missed
  | "score: \(if $detected + $missed > 0 then ($detected * 10000 / ($detected + $missed) | round) / 100 else 0 end) % (\($detected) detected of \($detected + $missed) valid mutants)",
    ($all | group_by(.status) | map("  \(.[0].status): \(length)") | .[])' "$report"
echo "survivors:"
jq -r '.files | to_entries[] | .key as $file | .value.mutants[]
  | select(.status == "Survived" or .status == "NoCoverage")
  | "  \($file | sub(".*/src/Shell/"; "")):\(.location.start.line) \(.status) \(.mutatorName): \(.replacement // "" | gsub("\n"; " ") | .[0:100])"' "$report" | sort -t: -k1,1 -k2,2n
echo "reports: $(dirname "$report")"
