#!/usr/bin/env bash
# Times `bash scripts/run.sh` from the command to the game's start-up line, twice: once after the build stamps
# are removed (a first launch) and once with nothing changed (a relaunch). Each game it starts is ended by its id.
set -uo pipefail
cd "$(dirname "$0")/../.."

launch() {
  local log
  log=$(mktemp)
  local start end
  start=$(date +%s.%N)
  setsid bash scripts/run.sh >"$log" 2>&1 &
  local pid=$!
  until grep -q "^Velmora data folder: " "$log"; do
    if ! kill -0 "$pid" 2>/dev/null; then cat "$log"; echo "run.sh ended before the start-up line" >&2; return 1; fi
    sleep 0.05
  done
  end=$(date +%s.%N)
  kill -- -"$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  grep -E "^(Building|Starting)" "$log" | tr '\n' ' '
  echo "-> $(echo "$end - $start" | bc) s"
  rm -f "$log"
}

rm -f build/.content-stamp build/.game-stamp
echo -n "first launch: "; launch
echo -n "relaunch:     "; launch
