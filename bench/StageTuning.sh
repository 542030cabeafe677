#!/usr/bin/env bash
# Plays both sample stages with the three tuning players (idle, casual, good) over twenty seeds each, in parallel
# test processes, and prints the table: player, stage, seeds won, median stage time of the wins, towers left.
# Usage: bash bench/StageTuning.sh [seeds] [processes] [stages]
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-20}
jobs=${2:-8}
stages=${3:-101 102}
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q >/dev/null
dotnet build tests/Game.Tests -c Release -nologo -v q >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
# One process per stage, player and seed; each writes its own line.
for stage in $stages; do
  for policy in Idle Casual Good; do
    for seed in $(seq 1 "$seeds"); do echo "$stage:$policy:$seed"; done
  done
done | xargs -P "$jobs" -I{} sh -c '
  file="$1/$(echo "$2" | tr : _).txt"
  VELMORA_TUNING="$2" VELMORA_TUNING_OUT="$file" dotnet test tests/Game.Tests -c Release --no-build -nologo \
    --filter "FullyQualifiedName~StageTuningTests.The_bench_table_plays_the_runs_it_is_given" >/dev/null 2>&1 \
    || echo "run $2 failed" >&2' _ "$out" {}
cat "$out"/*.txt | awk '
  { key = $2 " " $1; runs[key]++; if ($4 == "won") { won[key]++; t[key] = t[key] " " $5 } towers[key] = towers[key] " " $7 }
  function median(list,   n, a, i, j, x) {
    n = split(list, a, " "); if (n == 0) return "-"
    for (i = 2; i <= n; i++) { x = a[i]; for (j = i - 1; j >= 1 && a[j] + 0 > x + 0; j--) a[j + 1] = a[j]; a[j + 1] = x }
    return (n % 2) ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  function mean(list,   n, a, i, s) { n = split(list, a, " "); for (i = 1; i <= n; i++) s += a[i]; return n ? sprintf("%.1f", s / n) : "-" }
  END {
    print "| player | stage | seeds won | median stage time of wins (s) | towers left (mean of 2) |"
    print "|---|---|---:|---:|---:|"
    split("Idle Casual Good", order, " ")
    for (s = 101; s <= 102; s++) for (p = 1; p <= 3; p++) {
      key = order[p] " " s
      if (!(key in runs)) continue
      printf "| %s | %d | %d / %d | %s | %s |\n", order[p], s, won[key] + 0, runs[key], median(t[key]), mean(towers[key])
    }
  }'
