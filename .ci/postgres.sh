# Sourced by .ci/run (and usable by hand: `source .ci/postgres.sh && start_test_postgres`):
# a throw-away PostgreSQL cluster in a temporary folder, reached through a Unix socket there (no TCP port to
# clash with), exported to the tests as TUMBLESTACK_TEST_PG. Runs the server as the postgres user when root.

start_test_postgres() {
  local bindir
  bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$bindir" ]; then echo "postgres: no server binaries under /usr/lib/postgresql" >&2; return 1; fi
  TS_PG_DIR=$(mktemp -d /tmp/ts-pg.XXXXXX)
  local as=()
  if [ "$(id -u)" = 0 ]; then chown postgres: "$TS_PG_DIR"; as=(runuser -u postgres --); fi
  "${as[@]}" "$bindir/initdb" -D "$TS_PG_DIR/data" -U postgres -A trust --no-sync -E UTF8 >"$TS_PG_DIR/initdb.log" 2>&1 \
    || { cat "$TS_PG_DIR/initdb.log" >&2; return 1; }
  "${as[@]}" "$bindir/pg_ctl" -D "$TS_PG_DIR/data" -l "$TS_PG_DIR/server.log" -w -t 60 \
    -o "-k $TS_PG_DIR -c listen_addresses='' -c max_connections=400 -c fsync=off -c synchronous_commit=off" start >/dev/null \
    || { cat "$TS_PG_DIR/server.log" >&2; return 1; }
  TS_PG_STOP="${as[*]} $bindir/pg_ctl -D $TS_PG_DIR/data -m immediate stop"
  export TUMBLESTACK_TEST_PG="Host=$TS_PG_DIR;Username=postgres;Database=postgres;Maximum Pool Size=40"
  echo "postgres: test cluster running in $TS_PG_DIR"
}

stop_test_postgres() {
  if [ -n "${TS_PG_DIR:-}" ]; then
    $TS_PG_STOP >/dev/null 2>&1 || true
    rm -rf "$TS_PG_DIR"
    TS_PG_DIR=
  fi
}
