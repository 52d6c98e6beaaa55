#!/usr/bin/env bash
# The random-pointer storm over every room at 4:3, 16:9 and 21:9, one process an aspect, side by side.
#   bench/storm.sh [EVENTS=5000000] [SEED=1] [--tap-to-carry]
# Exit 0 when no aspect found a fault; each aspect's report is printed as it ends.
set -euo pipefail
cd "$(dirname "$0")/.."
EVENTS="${1:-5000000}"
SEED="${2:-1}"
MODE="${3:-}"
dotnet build bench/Confetti.Bench -c Release -nologo -clp:ErrorsOnly >/dev/null
OUT="$(mktemp -d)"
trap 'rm -rf "$OUT"' EXIT
pids=()
for aspect in 4:3 16:9 21:9; do
    dotnet run -c Release --project bench/Confetti.Bench --no-build -- --storm --events $((EVENTS / 3)) --aspect "$aspect" --seed "$SEED" $MODE \
        >"$OUT/${aspect/:/x}.txt" 2>&1 &
    pids+=($!)
done
code=0
for i in "${!pids[@]}"; do wait "${pids[$i]}" || code=1; done
cat "$OUT"/*.txt
exit $code
