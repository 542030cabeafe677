#!/usr/bin/env bash
# Instruction counts of the heavy battle's fixed frames under callgrind, managed methods named from the runtime's
# perf map. Usage: bench/HeavyBattle/callgrind.sh [warm-up frames] [counted frames] [output folder] [parts enemies bullets]
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
warm="${1:-600}"
frames="${2:-120}"
out="${3:-$(mktemp -d /tmp/velmora-callgrind.XXXXXX)}"
mkdir -p "$out"
gcc -O2 -shared -fPIC -o "$out/callgrind-marks.so" "$repo/bench/HeavyBattle/callgrind-marks.c"
# VELMORA_BENCH_DLL runs an already built bench (say, a copy of an older commit's) instead of building this one.
dll="${VELMORA_BENCH_DLL:-$repo/bench/Velmora.Bench/bin/Release/net10.0/Velmora.Bench.dll}"
[ -n "${VELMORA_BENCH_DLL:-}" ] || dotnet build "$repo/bench/Velmora.Bench" -c Release -nologo -v q > "$out/build.log"
# Tier-up by call count only (no timer), no dynamic profile: the same code from one run to the next.
VELMORA_CALLGRIND_MARKS="$out/callgrind-marks.so" DOTNET_PerfMapEnabled=1 DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 \
  DOTNET_EnableWriteXorExecute=0 DOTNET_gcServer=0 \
  valgrind --tool=callgrind --instr-atstart=no --callgrind-out-file="$out/callgrind.%p" \
  dotnet "$dll" heavy-battle fixed "$warm" "$frames" "${@:4}" \
  2> "$out/valgrind.log" | tee "$out/run.log"
python3 "$repo/bench/HeavyBattle/callgrind-report.py" "$out" "$frames"
