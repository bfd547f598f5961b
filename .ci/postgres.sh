#!/usr/bin/env bash
# Starts a throw-away PostgreSQL on 127.0.0.1 for the server tests and prints, on stdout only,
#   export ZESTORA_TEST_PG='Host=127.0.0.1;Port=...;Username=zestora;Database=postgres'
# so that CI can `eval "$(bash .ci/postgres.sh)"`. Everything else goes to stderr.
# Run again while it is up: prints the same line. `bash .ci/postgres.sh stop` stops and removes it.
# Needs root (it installs the package when missing and runs the server as the postgres user).
set -euo pipefail

STATE="${ZESTORA_PG_STATE:-/tmp/zestora-test-pg}"   # holds the cluster folder's path and the port

log() { echo "postgres.sh: $*" >&2; }

find_bin() {
    local name=$1 candidate
    if command -v "$name" >/dev/null 2>&1; then
        command -v "$name"
        return 0
    fi
    for candidate in /usr/lib/postgresql/*/bin/"$name"; do
        if [ -x "$candidate" ]; then
            echo "$candidate"
            return 0
        fi
    done
    return 1
}

as_postgres() { runuser -u postgres -- "$@"; }

print_export() {
    echo "export ZESTORA_TEST_PG='Host=127.0.0.1;Port=$1;Username=zestora;Database=postgres'"
}

stop_cluster() {
    if [ -f "$STATE/dir" ]; then
        local dir
        dir=$(cat "$STATE/dir")
        if [ -d "$dir" ] && PG_CTL=$(find_bin pg_ctl); then
            as_postgres "$PG_CTL" -D "$dir/data" -m fast -w stop >&2 || true
        fi
        rm -rf "$dir"
    fi
    rm -rf "$STATE"
}

if [ "${1:-}" = "stop" ]; then
    stop_cluster
    log "stopped"
    exit 0
fi

if ! find_bin initdb >/dev/null || ! find_bin pg_ctl >/dev/null; then
    log "installing PostgreSQL from apt"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update >&2
    apt-get install -y --no-install-recommends postgresql >&2
fi
INITDB=$(find_bin initdb)
PG_CTL=$(find_bin pg_ctl)
id postgres >/dev/null 2>&1 || useradd --system --home-dir /var/lib/postgresql --shell /bin/bash postgres

# Already running from an earlier call: hand out the same server.
if [ -f "$STATE/dir" ] && [ -f "$STATE/port" ]; then
    dir=$(cat "$STATE/dir")
    if [ -d "$dir/data" ] && as_postgres "$PG_CTL" -D "$dir/data" status >/dev/null 2>&1; then
        log "already running in $dir"
        print_export "$(cat "$STATE/port")"
        exit 0
    fi
    log "stale state in $STATE, starting afresh"
    stop_cluster
fi

mkdir -p "$STATE"
dir=$(mktemp -d /tmp/zestora-pg.XXXXXX)
chown postgres:postgres "$dir"
chmod 700 "$dir"
echo "$dir" > "$STATE/dir"

as_postgres "$INITDB" -D "$dir/data" -A trust -U zestora -E UTF8 >&2

port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

for port in $(seq 55432 55532); do
    port_free "$port" || continue
    if as_postgres "$PG_CTL" -D "$dir/data" -l "$dir/server.log" \
        -o "-k $dir -p $port -c listen_addresses=127.0.0.1 -c max_connections=300" -w -t 60 start >&2; then
        echo "$port" > "$STATE/port"
        log "running on 127.0.0.1:$port, data in $dir"
        print_export "$port"
        exit 0
    fi
    log "could not start on port $port"
    tail -n 5 "$dir/server.log" >&2 || true
done

log "no port in 55432-55532 would do"
stop_cluster
exit 1
