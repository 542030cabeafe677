#!/usr/bin/env bash
# Restores, builds and runs every test; prints one closing summary line.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh || exit 1
# One restore for the whole solution: the steps below do not restore again.
dotnet restore Velmora.sln -v q || exit 1
# Content first: the built-in package, the local update server and the settings overlay under build/ (the build copies them).
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release --no-restore -v q || exit 1
dotnet build Velmora.sln -c Release --no-restore -nologo -v q || exit 1
log=$(mktemp)
# The window tests start an X server of their own (Xvfb), so no display is needed here.
dotnet test Velmora.sln -c Release --no-build -nologo 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
# Each test assembly that finishes prints one result line; an aborted host prints none.
assemblies=$(find tests -mindepth 2 -maxdepth 2 -name '*.Tests.csproj' | wc -l)
reported=$(grep -cE "^(Passed|Failed)! +- " "$log")
aborted=$(grep -c "Test host process crashed\|Test Run Aborted" "$log")
rm -f "$log"
summary="Tests: ${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
missing=$((assemblies - reported))
# A host that crashes late may still print a partial result line.
[ "$aborted" -gt "$missing" ] && missing=$aborted
if [ "$missing" -gt 0 ]; then
  summary="$summary; a test host aborted: $missing of $assemblies test assemblies did not report"
  [ "$rc" -eq 0 ] && rc=1
fi
echo "$summary"
exit $rc
