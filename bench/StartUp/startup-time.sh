#!/usr/bin/env bash
# Times the whole game process from launch to the login scene (its load reported in the log file) under Xvfb.
# Usage: bash bench/StartUp/startup-time.sh [runs]   (default 6; the first run is the cold one)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-6}
bash scripts/deps.sh
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q >/dev/null
dotnet build src/Velmora/Velmora.csproj -c Release -nologo -v q >/dev/null

display=""
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 150 190); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1600x900x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 200); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.02; done
    display=":$n"
    break
  done
  [ -n "$display" ] || { echo "No free display for Xvfb" >&2; exit 1; }
  export DISPLAY=$display
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true' EXIT

game=src/Velmora/bin/Release/net10.0/Velmora.dll
times=()
for i in $(seq "$runs"); do
  data=$(mktemp -d)
  log="$data/Velmora/Log/outLog_1.txt"
  start=$(date +%s%N)
  XDG_DATA_HOME="$data" dotnet "$game" >/dev/null 2>&1 &
  pid=$!
  limit=$((start + 30000000000))
  until grep -qs "Load Scene done" "$log"; do
    if [ "$(date +%s%N)" -gt "$limit" ] || ! kill -0 "$pid" 2>/dev/null; then
      echo "run $i: the login scene was not reached" >&2
      kill "$pid" 2>/dev/null || true
      exit 1
    fi
    sleep 0.005
  done
  end=$(date +%s%N)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  rm -rf "$data"
  ms=$(( (end - start) / 1000000 ))
  times+=("$ms")
  echo "run $i: ${ms} ms"
done
warm=("${times[@]:1}")
if [ ${#warm[@]} -gt 0 ]; then
  median=$(printf '%s\n' "${warm[@]}" | sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : int((a[NR/2]+a[NR/2+1])/2)}')
  echo "cold: ${times[0]} ms; warm median of $((runs - 1)): ${median} ms"
fi
