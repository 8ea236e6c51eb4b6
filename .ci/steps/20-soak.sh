#!/usr/bin/env bash
# A short soak: a few dozen seeded games played headless by a restless player against the game's invariants.
# Prints one line per violation and a summary line; fails when any invariant broke.
set -euo pipefail
dotnet build src/Rebound.Desktop -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
timeout 170 src/Rebound.Desktop/bin/Release/net10.0/Rebound --headless --soak --games 30 --seed 11 --data-dir "$data"
