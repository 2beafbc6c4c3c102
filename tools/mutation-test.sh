#!/usr/bin/env bash
# Mutation testing: Stryker.NET (a dotnet tool, installed on first use) mutates the given files and runs
# tests/Shell.Tests against each mutant. Files may come from any project under src/ that Shell.Tests
# references (src/Shell, src/DeviceSdk, src/Demos); the project is read off each file's path, and files of several
# projects get one run per project. It works in a throwaway clone of the committed HEAD, so the work tree
# and its build outputs stay as they are.
# Prints the score in all and per file, and the surviving mutants (file:line mutator: replacement), read
# with jq; the html and json reports stay in OUT_DIR/<project>. A survivor is a change to the code that no
# test notices: either a test is missing, or the change has the same effect (a log text, a redundant guard).
# usage: tools/mutation-test.sh [OUT_DIR] [FILE|GROUP...]
#   OUT_DIR defaults to /tmp/stormkins-mutants. A GROUP names a set of files:
#     update    the update's manifest check, reconciliation, archive, downloader, hot-patch client and
#               local files (the default)
#     store     the device SDK stand-in's store (payments, purchases, subscriptions, redeem, minors' limits)
#     demo      the demo game
#     adapters  the mobile SDK adapters, the bridge's operations and its callback manager
#     phone     the stand-in's phone state file
#   STRYKER_CONCURRENCY=N sets the parallel test runs (default 7).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-/tmp/stormkins-mutants}")
shift || true

group() {
  case "$1" in
    update) echo src/Shell/Inner/Update/ManifestCheck.cs src/Shell/Inner/Update/AppResHotUpdate.cs \
      src/Shell/Inner/Archive/Zip.cs src/Shell/Inner/Download/HotUpdateDownload_ForApp.cs \
      src/Shell/Bridge/HotPatch/HotPatchGetter.cs src/Shell/Bridge/FileSystems/LocalFiles.cs ;;
    store) echo src/DeviceSdk/Backend/StoreService.cs ;;
    demo) echo src/Demos/Game/*.cs ;;
    adapters) echo src/Shell/Bridge/SDK/SDK_Mobile.cs src/Shell/Bridge/SDK/TallixSDK.cs \
      src/Shell/Orvix/Bridge/*.cs src/Shell/Orvix/Callbacks/*.cs ;;
    phone) echo src/DeviceSdk/Backend/PhoneStateFile.cs ;;
    *) return 1 ;;
  esac
}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
git clone -q . "$work/repo"

files=()
for arg in "${@:-update}"; do
  # A group's globs expand in the clone, against HEAD's files.
  if names=$(cd "$work/repo" && group "$arg"); then read -ra listed <<<"$names"; files+=("${listed[@]}"); else files+=("$arg"); fi
done

# The files by project: src/<project>/<path inside it>.
declare -A mutate=()
for file in "${files[@]}"; do
  [ -f "$work/repo/$file" ] || { echo "no such file in HEAD: $file" >&2; exit 2; }
  [[ $file == src/*/*.cs ]] || { echo "not a C# file of a project under src/: $file" >&2; exit 2; }
  rest=${file#src/}
  project=${rest%%/*}
  [ -f "$work/repo/src/$project/$project.csproj" ] || { echo "no project src/$project/$project.csproj" >&2; exit 2; }
  mutate[$project]+="**/${rest#"$project"/}"$'\n'
done

version=5.1.0
tool=${STRYKER_TOOL_PATH:-$HOME/.cache/stormkins/dotnet-stryker-$version}
[ -x "$tool/dotnet-stryker" ] || dotnet tool install dotnet-stryker --version "$version" --tool-path "$tool" >/dev/null

rm -rf "$out"
mkdir -p "$out"
reports=()
for project in $(printf '%s\n' "${!mutate[@]}" | sort); do
  mkdir -p "$out/$project"
  options=()
  while IFS= read -r pattern; do [ -z "$pattern" ] || options+=(--mutate "$pattern"); done <<<"${mutate[$project]}"
  (cd "$work/repo/tests/Shell.Tests" &&
    "$tool/dotnet-stryker" --project "$project.csproj" --configuration Debug --skip-version-check \
      --concurrency "${STRYKER_CONCURRENCY:-7}" --reporter html --reporter json --output "$out/$project" \
      "${options[@]}") >"$out/$project/stryker.log" 2>&1 ||
    { tail -20 "$out/$project/stryker.log"; exit 1; }
  reports+=("$(find "$out/$project" -name mutation-report.json | head -1)")
done

jq -rs '
  def score: (map(select(.status == "Killed" or .status == "Timeout")) | length) as $detected
    | (map(select(.status == "Survived" or .status == "NoCoverage")) | length) as $missed
    | "\(if $detected + $missed > 0 then ($detected * 10000 / ($detected + $missed) | round) / 100 else 0 end) % (\($detected) detected of \($detected + $missed) valid mutants)";
  [.[].files | to_entries[]] as $files
  | ([$files[].value.mutants[]] | "score: \(score)"),
    ([$files[].value.mutants[]] | group_by(.status) | map("  \(.[0].status): \(length)") | .[]),
    "per file:",
    ($files | map(select(any(.value.mutants[]; .status | IN("Killed", "Timeout", "Survived", "NoCoverage")))) | sort_by(.key)[] | "  \(.key | sub(".*/src/"; "src/")): \(.value.mutants | score)")' "${reports[@]}"
echo "survivors:"
jq -r '.files | to_entries[] | .key as $file | .value.mutants[]
  | select(.status == "Survived" or .status == "NoCoverage")
  | "  \($file | sub(".*/src/"; "src/")):\(.location.start.line) \(.status) \(.mutatorName): \(.replacement // "" | gsub("\n"; " ") | .[0:100])"' "${reports[@]}" | sort -t: -k1,1 -k2,2n
echo "reports: ${reports[*]%/*}"
