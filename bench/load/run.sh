#!/usr/bin/env bash
# Load test of the game server on loopback, beside a bare minimal-API endpoint as the ceiling.
# Bounded: every wrk run has a fixed duration; everything started here is stopped at the end.
# Usage: bash bench/load/run.sh [sqlite|postgres|both] (default both). Needs wrk (apt-get install wrk);
# PostgreSQL comes from .ci/postgres.sh. Results go to stdout and $RESULTS_DIR/results-<backend>.txt (default /tmp).
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
HERE="$ROOT/bench/load"
WHICH=${1:-both}
THREADS=${THREADS:-4}
DURATION=${DURATION:-10}
CONNECTIONS=${CONNECTIONS:-"64 256"}
ACCOUNTS=256
WORK=$(mktemp -d /tmp/zestora-load.XXXXXX)
PIDS=()

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$WORK"
}
trap cleanup EXIT

command -v wrk >/dev/null || { echo "wrk is missing: apt-get install wrk" >&2; exit 1; }

echo "building (Release)..." >&2
dotnet build "$ROOT/src/Zestora.Server" -c Release -v q -nologo >&2
dotnet build "$HERE/Ceiling" -c Release -v q -nologo >&2
SERVER_DLL="$ROOT/src/Zestora.Server/bin/Release/net10.0/Zestora.Server.dll"
CEILING_DLL="$HERE/Ceiling/bin/Release/net10.0/Zestora.LoadCeiling.dll"

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

wait_up() {
    for _ in $(seq 1 100); do
        curl -fs -o /dev/null "$1" -X "$2" -H 'Content-Type: application/json' -d '{"authHash":"x"}' && return 0
        sleep 0.1
    done
    echo "nothing answers at $1" >&2
    exit 1
}

# wrk_run NAME URL PATH [EXTRA]: one bounded run, one RESULT line
wrk_run() {
    local name=$1 conns=$2 url=$3 path=$4 extra=${5:-}
    local line
    line=$(THREADS=$THREADS HASHES="$WORK/hashes" wrk -t"$THREADS" -c"$conns" -d"${DURATION}s" --timeout 10s \
        -s "$HERE/lua/calls.lua" "$url" -- "$path" "$extra" | grep '^RESULT')
    printf '%-8s %-8s c=%-4s %s\n' "$BACKEND" "$name" "$conns" "${line#RESULT }" | tee -a "$RESULTS"
}

run_backend() {
    BACKEND=$1
    RESULTS="${RESULTS_DIR:-/tmp}/results-$BACKEND.txt"
    : > "$RESULTS"
    local db
    if [ "$BACKEND" = sqlite ]; then
        db="$WORK/server.db"
    else
        eval "$(bash "$ROOT/.ci/postgres.sh")"
        local port
        port=$(sed -E 's/.*Port=([0-9]+).*/\1/' <<<"$ZESTORA_TEST_PG")
        psql -h 127.0.0.1 -p "$port" -U zestora -d postgres -qc 'DROP DATABASE IF EXISTS zestora_load WITH (FORCE)' -c 'CREATE DATABASE zestora_load' >&2
        db="Host=127.0.0.1;Port=$port;Username=zestora;Database=zestora_load"
    fi

    local port
    port=$(free_port)
    dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$port" --console-urls none --db "$db" --quiet \
        --requests-per-minute 0 --registrations-per-hour 0 \
        --energy-max 2000000000 --energy-cost 1 --max-collect 100 > "$WORK/server-$BACKEND.log" 2>&1 &
    PIDS+=($!)
    local server=$!
    local base="http://127.0.0.1:$port"
    wait_up "$base/healthz" GET

    : > "$WORK/hashes"
    for _ in $(seq 1 $ACCOUNTS); do
        curl -fs -X POST "$base/api/register/guest" -H 'Content-Type: application/json' -d '{}' \
            | sed -E 's/.*"authHash":"([0-9a-f]{32})".*/\1\n/' >> "$WORK/hashes"
    done
    [ "$(grep -cE '^[0-9a-f]{32}$' "$WORK/hashes")" = "$ACCOUNTS" ] || { echo "registration failed" >&2; exit 1; }

    # warm up the JIT and the pools, then the measured runs; plays come before collects and
    # leave more open games than the collects can take
    DURATION=3 wrk_run warmup 64 "$base" /api/user/get > /dev/null
    for c in $CONNECTIONS; do wrk_run get "$c" "$base" /api/user/get; done
    for c in $CONNECTIONS; do wrk_run play "$c" "$base" /api/user/play; done
    for c in $CONNECTIONS; do DURATION=$((DURATION * 3 / 4)) wrk_run collect "$c" "$base" /api/user/collect ',"amount":7'; done
    kill "$server"
    wait "$server" 2>/dev/null || true

    # the ceiling, in the same run and on the same machine state
    port=$(free_port)
    dotnet "$CEILING_DLL" --urls "http://127.0.0.1:$port" > "$WORK/ceiling.log" 2>&1 &
    PIDS+=($!)
    local ceiling=$!
    wait_up "http://127.0.0.1:$port/api/ceiling" POST
    DURATION=3 wrk_run warmup 64 "http://127.0.0.1:$port" /api/ceiling > /dev/null
    for c in $CONNECTIONS; do wrk_run ceiling "$c" "http://127.0.0.1:$port" /api/ceiling; done
    kill "$ceiling"
    wait "$ceiling" 2>/dev/null || true
}

case "$WHICH" in
    sqlite|postgres) run_backend "$WHICH" ;;
    both) run_backend sqlite; run_backend postgres ;;
    *) echo "usage: $0 [sqlite|postgres|both]" >&2; exit 2 ;;
esac
