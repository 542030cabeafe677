#!/usr/bin/env bash
# Runs every benchmark once in a short job and prints each one whose bytes per operation rose over the figure
# recorded in allocations.tsv (full name, tab, bytes). Exits 1 when any rose (or, in a whole run, a recorded one
# did not run), 0 otherwise.
#   bash bench/check-allocations.sh [filter...]     e.g. bash bench/check-allocations.sh '*CharacterKindsBench*'
#   bash bench/check-allocations.sh --from DIR      compare the JSON reports already in DIR/results, run nothing
# A rise is more than 1% and 8 bytes over the record, so rounding of growing buffers in a short run is not reported.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(dirname "$here")"
recorded="$here/allocations.tsv"
whole=0
command -v jq >/dev/null || { echo "check-allocations: jq is needed to read the reports" >&2; exit 2; }

if [[ "${1:-}" == "--from" ]]; then
    artifacts="$2"
else
    filters=("$@")
    [[ ${#filters[@]} -gt 0 ]] || { filters=('*'); whole=1; }
    artifacts="$(mktemp -d)"
    trap 'rm -rf "$artifacts"' EXIT
    dotnet run -c Release --project "$root/bench/Velmora.Bench" -- --filter "${filters[@]}" --job short --memory \
        --exporters json --artifacts "$artifacts" >"$artifacts/run.log" 2>&1 \
        || { echo "check-allocations: the benchmark run failed, see its log:" >&2; tail -20 "$artifacts/run.log" >&2; exit 2; }
fi

shopt -s nullglob
reports=("$artifacts"/results/*-report*.json)
[[ ${#reports[@]} -gt 0 ]] || { echo "check-allocations: no JSON report in $artifacts/results" >&2; exit 2; }

measured="$(jq -r '.Benchmarks[] | select(.Memory != null) | "\(.FullName)\t\(.Memory.BytesAllocatedPerOperation)"' "${reports[@]}" | sort -u)"

awk -F'\t' -v whole="${whole:-0}" '
    NR == FNR { if ($0 !~ /^#/ && NF >= 2) record[$1] = $2; next }
    {
        name = $1; bytes = $2 + 0; seen[name] = 1
        if (!(name in record)) { printf "new       %s: %d B (no recorded figure)\n", name, bytes; next }
        was = record[name] + 0
        if (bytes > was + 8 && bytes > was * 1.01) { printf "rose      %s: %d B, recorded %d B\n", name, bytes, was; rose = 1 }
    }
    END {
        # A whole run that lost a recorded benchmark (it failed or was renamed) is not a pass.
        if (whole) for (name in record) if (!(name in seen)) { printf "not run   %s\n", name; rose = 1 }
        exit rose ? 1 : 0
    }
' "$recorded" <(printf '%s\n' "$measured") && echo "check-allocations: no allocation rose over its recorded figure"
