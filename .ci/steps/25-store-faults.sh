#!/usr/bin/env bash
# Saved progress against a bad disk: the full-disk test on a real 2 MB tmpfs (needs root to mount; it is
# skipped inside a plain `dotnet test`) and a short kill -9 campaign with compound updates.
set -euo pipefail
can_mount=no
if [ "$(id -u)" -eq 0 ]; then
  probe=$(mktemp -d)
  if mount -t tmpfs -o size=1m tmpfs "$probe" 2>/dev/null; then umount "$probe"; can_mount=yes; fi
  rmdir "$probe"
fi
if [ "$can_mount" = yes ]; then
  out=$(dotnet test --no-build tests/Rebound.Engine.Tests --filter "FullyQualifiedName~really_full_disk" -v q 2>&1) || { echo "$out"; exit 1; }
  echo "$out" | grep -q "Passed:     1" || { echo "$out"; echo "full-disk test did not run" >&2; exit 1; }
  echo "full-disk test: passed"
else
  echo "full-disk test skipped: this machine does not let us mount a tmpfs (not root, or no mount rights)"
fi
dotnet build tools/StoreSoak -c Release -v q -nologo >/dev/null
timeout 600 dotnet tools/StoreSoak/bin/Release/net10.0/StoreSoak.dll 60
