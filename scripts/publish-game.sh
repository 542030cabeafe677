#!/usr/bin/env bash
# Publishes the game ahead-of-time compiled for this machine into the given folder (default build/game):
# self-contained, with the runtime's libraries and the game's in one ReadyToRun composite image, so the generic code
# the game instantiates from the runtime's libraries is compiled too and the start-up does not wait for the JIT.
# On an x86-64 processor with the x86-64-v3 features the image uses them (as the JIT would); a processor without them
# rejects the image and runs JIT-compiled, slower but the same.
# Run the result as <folder>/Velmora. Extra arguments go to dotnet publish.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-build/game}
shift $(( $# > 0 ? 1 : 0 ))
extra=()
if [ "$(uname -m)" = x86_64 ]; then
  flags=$(grep -m1 '^flags' /proc/cpuinfo 2>/dev/null || true)
  v3=1
  for f in avx avx2 bmi1 bmi2 f16c fma movbe abm xsave; do
    [[ " $flags " == *" $f "* ]] || v3=0
  done
  [ "$v3" = 1 ] && extra+=("-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:x86-64-v3")
fi
dotnet publish src/Velmora/Velmora.csproj -c Release --use-current-runtime --self-contained true \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true "${extra[@]}" -o "$out" -nologo -v q -clp:NoSummary "$@"
