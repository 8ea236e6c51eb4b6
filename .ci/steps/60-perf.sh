#!/usr/bin/env bash
# Headless throughput and memory: many levels in one process must finish, report their totals, and stay flat in
# memory (no timing is checked: the CI machine's speed varies).
set -euo pipefail
game=src/Rebound.Desktop/bin/Debug/net10.0/Rebound
out=$(mktemp)
timeout 110 "$game" --headless --autoplay --levels 1-30 --mode Normal --seed 3 | tee "$out" | tail -n 3
summary=$(grep -E '^levels=30 wins=[0-9]+ ms_per_level=[0-9.]+ peak_rss_mb=[0-9]+$' "$out") || { echo "perf: no summary line" >&2; exit 1; }
test "$(grep -c '^autoplay mode=Normal level=' "$out")" -eq 30 || { echo "perf: expected 30 result lines" >&2; exit 1; }
peak=${summary##*peak_rss_mb=}
# 30 levels in one process must not hold what they played: a leak of a few MB per level shows up here.
test "$peak" -le 400 || { echo "perf: peak resident memory $peak MB after 30 levels" >&2; exit 1; }
echo "perf: $summary"
