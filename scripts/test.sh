#!/usr/bin/env bash
# Restores, builds and runs every test; prints one closing summary line.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh || exit 1
# Content first: the built-in package, the local update server and the settings overlay under build/.
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q || exit 1
dotnet build Velmora.sln -c Release -nologo -v q || exit 1
log=$(mktemp)
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
    xvfb-run -a -s "-screen 0 1600x900x24" "$@"
  else
    "$@"
  fi
}
run dotnet test Velmora.sln -c Release --no-build -nologo 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
rm -f "$log"
echo "Tests: ${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
exit $rc
