#!/usr/bin/env bash
# Times the whole game process from launch to the login scene (its load reported in the log file) under Xvfb.
# Usage: bash bench/StartUp/startup-time.sh [runs]   (default 6; the first run is the cold one)
# It times the ahead-of-time compiled build scripts/run.sh runs (build/game); GAME=path/to/Velmora.dll times another,
# e.g. GAME=src/Velmora/bin/Release/net10.0/Velmora.dll for the plain JIT build.
# Each run also prints its time split by step, from the marks the game prints with VELMORA_STARTUP_TRACE set.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-6}
bash scripts/deps.sh
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q >/dev/null
dotnet build src/Velmora/Velmora.csproj -c Release -nologo -v q >/dev/null
if [ -z "${GAME:-}" ]; then
  dotnet publish src/Velmora/Velmora.csproj -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
    -o build/game -nologo -v q >/dev/null
  GAME=build/game/Velmora.dll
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
    $1 == "startup" { t = $2; $1 = ""; $2 = ""; sub(/^  /, ""); if (!($0 in at)) at[$0] = t; order[++n] = $0 }
    function find(prefix,   i) { if (prefix == "") return 0; for (i = 1; i <= n; i++) if (index(order[i], prefix) == 1) return at[order[i]]; return -1 }
    END {
      count = split(steps, list, ";"); out = ""
      for (k = 1; k <= count; k++) {
        split(list[k], pair, "="); split(pair[2], ends, ">")
        a = find(ends[1]); b = find(ends[2])
        if (a >= 0 && b >= 0) out = out (out == "" ? "" : ", ") pair[1] " " int(b - a + 0.5)
      }
      print out
    }' "$1"
}

game=$GAME
times=()
for i in $(seq "$runs"); do
  data=$(mktemp -d)
  log="$data/Velmora/Log/outLog_1.txt"
  start=$(date +%s%N)
  XDG_DATA_HOME="$data" VELMORA_STARTUP_TRACE=1 dotnet "$game" >/dev/null 2>"$data/trace.txt" &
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
  ms=$(( (end - start) / 1000000 ))
  times+=("$ms")
  echo "run $i: ${ms} ms ($(split "$data/trace.txt"))"
  rm -rf "$data"
done
warm=("${times[@]:1}")
if [ ${#warm[@]} -gt 0 ]; then
  median=$(printf '%s\n' "${warm[@]}" | sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : int((a[NR/2]+a[NR/2+1])/2)}')
  echo "cold: ${times[0]} ms; warm median of $((runs - 1)): ${median} ms"
fi
