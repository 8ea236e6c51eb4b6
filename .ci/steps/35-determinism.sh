#!/usr/bin/env bash
# One simulation at every display rate: 20 seeded autoplay games across the three modes, each played headless
# at 30, 60, 75, 120 and 144 frames a second, must print the same result line (game seconds and state hash included) at every rate.
set -euo pipefail
bin=src/Rebound.Desktop/bin/Debug/net10.0/Rebound
[ -x "$bin" ] || dotnet build src/Rebound.Desktop -c Debug -v quiet -nologo >/dev/null
games="Normal:1:7 Normal:2:7 Normal:3:7 Normal:5:7 Normal:8:7 Normal:12:7 Normal:20:7 Normal:30:7
Infinite:1:1 Infinite:1:2 Infinite:1:3 Infinite:1:4 Infinite:1:5 Infinite:1:6 Infinite:1:7
Hundred:1:1 Hundred:1:2 Hundred:1:3 Hundred:1:4 Hundred:1:5"
rates="30 60 75 120 144"
out=$(mktemp -d)
export bin out
play() {
  IFS=: read -r mode level seed fps <<< "$1"
  timeout 100 "$bin" --data-dir "$out/data-$mode-$level-$seed-$fps" --headless --autoplay --level "$level" --mode "$mode" \
    --seed "$seed" --fps "$fps" --rounds 8 > "$out/$mode-$level-$seed-$fps"
  echo "$1" >> "$out/done"
  echo "  played $(wc -l < "$out/done") of 100 games" >&2
}
export -f play
for g in $games; do for fps in $rates; do echo "$g:$fps"; done; done | xargs -P "$(nproc)" -I{} bash -c 'play {}' 2>&1 | awk 'NR % 10 == 0'
total=0; differ=0
for g in $games; do
  IFS=: read -r mode level seed <<< "$g"
  total=$((total + 1))
  if [ "$(cat "$out/$mode-$level-$seed"-* | sort -u | wc -l)" -ne 1 ]; then
    differ=$((differ + 1))
    echo "DIFFERS $mode level $level seed $seed:"
    for fps in $rates; do echo "  $fps fps: $(cat "$out/$mode-$level-$seed-$fps")"; done
  else
    echo "same at every rate: $(cat "$out/$mode-$level-$seed-60")"
  fi
done
echo "determinism: $differ of $total games differ across 30, 60, 75, 120 and 144 fps"
[ "$differ" -eq 0 ]
