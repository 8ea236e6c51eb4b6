#!/usr/bin/env bash
# The art sheet tool compiles the painted pictures on their own and checks that every one paints
# something at 24 and 128 px and that no two ball skins look alike; it exits non-zero on a problem.
set -euo pipefail
out=$(mktemp -d)/artsheet.png
dotnet run --project tools/ArtSheet -- --out "$out"
test -s "$out"
