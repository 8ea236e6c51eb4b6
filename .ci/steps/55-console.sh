#!/usr/bin/env bash
# The operator's console in a real headless browser: the distribution's Chromium driven by Playwright
# (log in, approve a withdrawal, publish a configuration), then the rest of the backend's operator tests.
set -euo pipefail

if ! command -v chromium >/dev/null 2>&1; then
  echo "console: installing the distribution's chromium"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq chromium >/dev/null
fi
export REBOUND_CHROMIUM="$(command -v chromium)"
echo "console: browser tests with $REBOUND_CHROMIUM"
dotnet test tests/Rebound.Server.Tests -c Debug --no-build --nologo \
  --filter "FullyQualifiedName~OperatorBrowserTests|FullyQualifiedName~OperatorConsoleTests|FullyQualifiedName~OperatorConfigTests|FullyQualifiedName~CollectorTests" \
  | tee /tmp/ci-console.log
# A skipped browser test here means the browser could not be found: that is a failure in CI.
if grep -q "Skipped.*OperatorBrowserTests" /tmp/ci-console.log; then echo "console: browser tests were skipped"; exit 1; fi
