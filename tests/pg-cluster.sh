#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on a free loopback port, for the server's tests and benchmarks.
#   eval "$(bash tests/pg-cluster.sh start)"   prints export lines: TIDALCATCH_TEST_PG, PG_CLUSTER_DIR
#   bash tests/pg-cluster.sh stop [DIR]         stops the cluster and removes its folder
#   PG_DURABLE=1 bash tests/pg-cluster.sh start  syncs every commit (fsync, synchronous_commit on), as
#                                               a real one does: for benchmarks; the tests run without
# The server refuses to run as root, so as root its tools run as the "postgres" user.
set -euo pipefail

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
[ -n "$bin" ] && [ -x "$bin/initdb" ] || { echo "pg-cluster: PostgreSQL is not installed (apt-get install -y postgresql)" >&2; exit 1; }

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "${1:-}" in
  start)
    dir=$(mktemp -d /tmp/tidalcatch-pg.XXXXXX)
    [ "$(id -u)" -eq 0 ] && chown postgres "$dir"
    port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
    as_owner "$bin/initdb" -D "$dir/data" -A trust -U app >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log" >&2; exit 1; }
    sync="-c fsync=off -c synchronous_commit=off"
    [ "${PG_DURABLE:-0}" = 1 ] && sync="-c fsync=on -c synchronous_commit=on"
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/log" -w \
      -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=400 $sync" start >/dev/null \
      || { cat "$dir/log" >&2; exit 1; }
    echo "export PG_CLUSTER_DIR=$dir"
    echo "export TIDALCATCH_TEST_PG='Host=127.0.0.1;Port=$port;Username=app;Database=postgres'"
    ;;
  stop)
    dir="${2:-${PG_CLUSTER_DIR:-}}"
    [ -n "$dir" ] && [ -d "$dir/data" ] || { echo "pg-cluster: no cluster folder given" >&2; exit 1; }
    as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null || true
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start|stop [DIR]" >&2
    exit 2
    ;;
esac
