#!/usr/bin/env bash
# The committed level files must be exactly what the level generator writes: regenerate all of them into a
# scratch folder and compare byte for byte.
set -euo pipefail
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run -c Release --project tools/LevelGen -- --out "$out" > /dev/null
if ! diff -rq assets/map "$out" > "$out.diff"; then
  echo "level files differ from what tools/LevelGen writes (regenerate with: dotnet run -c Release --project tools/LevelGen -- --out assets/map):" >&2
  head -20 "$out.diff" >&2
  rm -f "$out.diff"
  exit 1
fi
rm -f "$out.diff"
echo "levels: all $(ls assets/map | wc -l) files regenerate byte for byte"
