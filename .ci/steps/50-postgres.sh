#!/usr/bin/env bash
# The cash-reward server on PostgreSQL: its tests against a throwaway cluster (run as an unprivileged user),
# then a short load run with a kill -9 in the middle whose books must balance.
set -euo pipefail

find_bin() {
  for d in $(command -v initdb >/dev/null 2>&1 && dirname "$(command -v initdb)") /usr/lib/postgresql/*/bin; do
    [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ] && { echo "$d"; return 0; }
  done
  return 1
}

if ! bin=$(find_bin); then
  echo "postgres: installing the distribution's packages"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
  bin=$(find_bin)
fi

dir=$(mktemp -d /tmp/ci-pg.XXXXXX)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
as_user() { if [ "$(id -u)" = 0 ]; then su -s /bin/sh nobody -c "$*"; else sh -c "$*"; fi; }
[ "$(id -u)" = 0 ] && chown nobody "$dir"
cleanup() { as_user "$bin/pg_ctl -D $dir/data -m immediate -w stop" >/dev/null 2>&1 || true; rm -rf "$dir"; }
trap cleanup EXIT

as_user "$bin/initdb -D $dir/data -U rebound --auth=trust -E UTF8 --no-sync" >/dev/null
as_user "$bin/pg_ctl -D $dir/data -l $dir/log -w -t 60 -o '-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300' start" >/dev/null

export REBOUND_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=rebound;Database=postgres"
echo "postgres: server tests on PostgreSQL (port $port)"
dotnet test tests/Rebound.Server.Tests -c Debug --nologo

echo "postgres: short load run"
dotnet run -c Release --project tools/LoadTest -- --instances 2 --db postgres --seconds 8 --concurrency 50
