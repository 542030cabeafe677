#!/usr/bin/env bash
# Times the whole game process from launch to the login scene (its load reported in the log file) under Xvfb.
# Usage: bash bench/StartUp/startup-time.sh [runs]   (default 6; the first run is the cold one)
# It times the ahead-of-time compiled build scripts/run.sh runs (build/game/Velmora); GAME=path times another: a
# Velmora.dll is started through dotnet (e.g. GAME=src/Velmora/bin/Release/net10.0/Velmora.dll, the plain JIT build),
# anything else as an executable. Several GAME paths split by spaces are timed in turn, run by run, side by side.
# Each run also prints its time split by step, from the marks the game prints with VELMORA_STARTUP_TRACE set, and the
# frames each step spans (from the frame counts on those marks; "-" for a build whose marks carry none).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-6}
bash scripts/deps.sh
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q >/dev/null
dotnet build src/Velmora/Velmora.csproj -c Release -nologo -v q >/dev/null
if [ -z "${GAME:-}" ]; then
  bash scripts/publish-game.sh build/game >/dev/null
  GAME=build/game/Velmora
fi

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

# The steps between the game's marks: "name=first mark prefix>last mark prefix", in milliseconds.
split() {
  awk -v steps="runtime=>main;window=main>window open;host=window open>host built;first scene=host built>Launcher start InitAssetsSetting;package=Launcher start InitAssetsSetting>Launcher end InitAssetsSetting;update check=Launcher end InitAssetsSetting>Launcher start InitGame;managers=Launcher start InitGame>Launcher start GameStart;tables=App start CfgReader.LoadConfigsSync>App end CfgReader.LoadConfigsSync;scripts and words=App end CfgReader.LoadConfigsSync>Launcher StartUpLoginScene;login scene=Launcher StartUpLoginScene>Load Scene done" '
    $1 == "startup" {
      t = $2; $1 = ""; $2 = ""; sub(/^  /, ""); f = ""
      if (match($0, / \[frame [0-9]+\]$/)) { f = substr($0, RSTART + 8, RLENGTH - 9); $0 = substr($0, 1, RSTART - 1) }
      if (!($0 in at)) { at[$0] = t; fr[$0] = f }
      order[++n] = $0
    }
    function find(prefix,   i) { found = ""; if (prefix == "") return 0; for (i = 1; i <= n; i++) if (index(order[i], prefix) == 1) { found = order[i]; return at[found] } return -1 }
    END {
      count = split(steps, list, ";"); out = ""; frames = ""
      for (k = 1; k <= count; k++) {
        split(list[k], pair, "="); split(pair[2], ends, ">")
        a = find(ends[1]); fa = found == "" ? "" : fr[found]; b = find(ends[2]); fb = found == "" ? "" : fr[found]
        if (a >= 0 && b >= 0) out = out (out == "" ? "" : ", ") pair[1] " " int(b - a + 0.5)
        if (fa != "" && fb != "") frames = frames (frames == "" ? "" : ", ") pair[1] " " (fb - fa)
      }
      print out "|" (frames == "" ? "-" : frames)
    }' "$1"
}

# One launch of $1 with a fresh data folder: prints "ms|steps|frames by step" once the log reports the login scene loaded.
launch() {
  local game=$1 data log start pid limit end
  data=$(mktemp -d)
  log="$data/Velmora/Log/outLog_1.txt"
  start=$(date +%s%N)
  if [[ "$game" == *.dll ]]; then
    XDG_DATA_HOME="$data" VELMORA_STARTUP_TRACE=1 dotnet "$game" >/dev/null 2>"$data/trace.txt" &
  else
    XDG_DATA_HOME="$data" VELMORA_STARTUP_TRACE=1 "$game" >/dev/null 2>"$data/trace.txt" &
  fi
  pid=$!
  limit=$((start + 30000000000))
  until grep -qs "Load Scene done" "$log"; do
    if [ "$(date +%s%N)" -gt "$limit" ] || ! kill -0 "$pid" 2>/dev/null; then
      echo "$game: the login scene was not reached" >&2
      kill "$pid" 2>/dev/null || true
      rm -rf "$data"
      return 1
    fi
    sleep 0.005
  done
  end=$(date +%s%N)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "$(( (end - start) / 1000000 ))|$(split "$data/trace.txt")"
  rm -rf "$data"
}

median() { sort -n | awk '{a[NR]=$1} END {if (NR) print (NR%2) ? a[(NR+1)/2] : int((a[NR/2]+a[NR/2+1])/2)}'; }

read -r -a games <<< "$GAME"
declare -A results
for i in $(seq "$runs"); do
  for game in "${games[@]}"; do
    result=$(launch "$game") || exit 1
    results[$game]+="$result"$'\n'
    rest=${result#*|}
    echo "$game run $i: ${result%%|*} ms (${rest%%|*}; frames: ${rest#*|})"
  done
done
echo "uptime: $(uptime)"
for game in "${games[@]}"; do
  lines=$(printf '%s' "${results[$game]}")
  cold=$(head -n1 <<< "$lines" | cut -d'|' -f1)
  warm=$(tail -n +2 <<< "$lines")
  [ -n "$warm" ] || { echo "$game: cold ${cold} ms"; continue; }
  steps=$(cut -d'|' -f2 <<< "$warm" | head -n1 | sed 's/ [0-9]*\(, \|$\)/\n/g' | sed '/^$/d')
  split_median=""
  while IFS= read -r step; do
    m=$(cut -d'|' -f2 <<< "$warm" | tr ',' '\n' | sed 's/^ //' | awk -v s="$step" '{v=$NF; $NF=""; sub(/ $/, ""); if ($0 == s) print v}' | median)
    split_median+="${split_median:+, }$step $m"
  done <<< "$steps"
  frame_median=""
  if [ "$(cut -d'|' -f3 <<< "$warm" | head -n1)" != "-" ]; then
    while IFS= read -r step; do
      m=$(cut -d'|' -f3 <<< "$warm" | tr ',' '\n' | sed 's/^ //' | awk -v s="$step" '{v=$NF; $NF=""; sub(/ $/, ""); if ($0 == s) print v}' | median)
      [ -n "$m" ] && frame_median+="${frame_median:+, }$step $m"
    done <<< "$steps"
  fi
  echo "$game: cold ${cold} ms; warm median of $((runs - 1)): $(cut -d'|' -f1 <<< "$warm" | median) ms ($split_median)${frame_median:+; frames: $frame_median}"
done
