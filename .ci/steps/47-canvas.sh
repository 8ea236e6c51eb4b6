#!/usr/bin/env bash
# The window's kept canvas under a real GL context (Xvfb, Mesa): a frame redrawn only where it changed must
# equal the whole frame drawn again, pixel for pixel. Without a display the test skips, so here a skip fails.
set -euo pipefail
out=$(mktemp)
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Rebound.Tests -c Debug --no-build --nologo \
  --filter "FullyQualifiedName~CanvasRedrawTests" | tee "$out"
grep -qE "Passed!.*Skipped: +0" "$out" || { echo "canvas: the redraw test did not run" >&2; exit 1; }
