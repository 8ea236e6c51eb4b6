#!/usr/bin/env bash
# Layout walk: every screen and state, headless, at window shapes from tall phones to landscape monitors.
# Each run prints one line per problem and ends with "layout problems=N"; any problem fails the step.
set -euo pipefail
game=src/Rebound.Desktop/bin/Debug/net10.0/Rebound
sizes=(540x960 600x900 720x1280 1080x2400 768x1024 1024x768 1920x1080 3840x2160)
failed=0
i=0
for size in "${sizes[@]}"; do
  i=$((i + 1))
  data=$(mktemp -d)
  out=$(mktemp)
  if timeout 300 "$game" --headless --check-layout --size "$size" --data-dir "$data" >"$out" 2>/dev/null; then
    echo "[$i/${#sizes[@]}] $size: $(tail -n 1 "$out")"
  else
    echo "[$i/${#sizes[@]}] $size: FAILED"
    cat "$out"
    failed=1
  fi
  rm -rf "$data" "$out"
done
exit $failed
