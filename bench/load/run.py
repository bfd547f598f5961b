#!/usr/bin/env python3
"""Load test of the game server on loopback, measured in rounds interleaved with its ceiling.

Every round measures, for each backend and instance count, the ceiling and each server build
one after the other (their order turns from round to round), so that a ratio is always taken
between figures measured minutes apart on the same machine state. The summary gives medians
and the spread (min-max) over the rounds.

    python3 bench/load/run.py                                   # sqlite and postgres, 1 and 3 instances
    python3 bench/load/run.py --backends postgres --instances 1 --rounds 5
    python3 bench/load/run.py --before /path/to/old/Zestora.Server.dll   # an older build beside this one
    python3 bench/load/run.py --scenario leaderboard            # plays with and without 300 reports/s, 100k scores

Needs wrk (apt-get install wrk); PostgreSQL comes from .ci/postgres.sh as a cluster of its own
(ZESTORA_PG_STATE=/tmp/zestora-load-pg), stopped at the end. Results go to stdout and, one JSON
object a line, to --out (default /tmp/zestora-load.jsonl).
"""

import argparse
import json
import os
import re
import socket
import statistics
import subprocess
import sys
import tempfile
import time
import urllib.request

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
HERE = os.path.join(ROOT, "bench", "load")
SERVER_DLL = os.path.join(ROOT, "src", "Zestora.Server", "bin", "Release", "net10.0", "Zestora.Server.dll")
CEILING_DLL = os.path.join(HERE, "Ceiling", "bin", "Release", "net10.0", "Zestora.LoadCeiling.dll")
PG_STATE = "/tmp/zestora-load-pg"
ACCOUNTS = 256
DB_CONNECTIONS = 0  # --db-connections
RESULT = re.compile(r"^RESULT (.*)$", re.M)

SERVER_FLAGS = ["--quiet", "--requests-per-minute", "0", "--registrations-per-hour", "0",
                "--energy-max", "2000000000", "--energy-cost", "1", "--max-collect", "100000"]


def log(*parts):
    print(*parts, file=sys.stderr, flush=True)


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def post(url, body):
    request = urllib.request.Request(url, data=body.encode(), headers={"Content-Type": "application/json"}, method="POST")
    with urllib.request.urlopen(request, timeout=30) as response:
        return json.loads(response.read())


def wait_up(url, timeout=60):
    deadline = time.time() + timeout
    while time.time() < deadline:
        try:
            with urllib.request.urlopen(url, timeout=2):
                return
        except Exception:
            time.sleep(0.1)
    raise RuntimeError(f"nothing answers at {url}")


class Processes:
    """Started processes, each stopped (SIGTERM, then SIGKILL) when the block ends."""

    def __init__(self):
        self.running = []

    def start(self, args, log_path):
        out = open(log_path, "w")
        process = subprocess.Popen(args, stdout=out, stderr=subprocess.STDOUT)
        self.running.append((process, out))
        return process

    def stop(self):
        for process, out in self.running:
            process.terminate()
        for process, out in self.running:
            try:
                process.wait(10)
            except subprocess.TimeoutExpired:
                process.kill()
                process.wait()
            out.close()
        self.running = []

    def __enter__(self):
        return self

    def __exit__(self, *_):
        self.stop()


class Postgres:
    """A cluster of our own for the measurements, apart from the tests' one."""

    def __init__(self):
        env = dict(os.environ, ZESTORA_PG_STATE=PG_STATE)
        line = subprocess.run(["bash", os.path.join(ROOT, ".ci", "postgres.sh")], env=env, check=True,
                              capture_output=True, text=True).stdout
        self.port = re.search(r"Port=(\d+)", line).group(1)

    def fresh(self, name):
        for sql in (f"DROP DATABASE IF EXISTS {name} WITH (FORCE)", f"CREATE DATABASE {name}"):
            subprocess.run(["psql", "-h", "127.0.0.1", "-p", self.port, "-U", "zestora", "-d", "postgres", "-qc", sql],
                           check=True, capture_output=True)
        return f"Host=127.0.0.1;Port={self.port};Username=zestora;Database={name}"

    def stop(self):
        subprocess.run(["bash", os.path.join(ROOT, ".ci", "postgres.sh"), "stop"],
                       env=dict(os.environ, ZESTORA_PG_STATE=PG_STATE), capture_output=True)


def wrk(bases, conns, duration, script, args, env, threads=4):
    """One bounded wrk run per instance, all at once, conns and threads shared among them; the figures summed."""
    runs = []
    per_instance = max(1, conns // len(bases))
    per_threads = max(1, min(per_instance, threads // len(bases)))
    for base in bases:
        runs.append(subprocess.Popen(
            ["wrk", f"-t{per_threads}", f"-c{per_instance}", f"-d{duration}s", "--timeout", "10s",
             "-s", os.path.join(HERE, "lua", script), base, "--", *args],
            stdout=subprocess.PIPE, text=True, env=dict(os.environ, THREADS=str(per_threads), **env)))
    figures = []
    for run in runs:
        out, _ = run.communicate()
        match = RESULT.search(out)
        if not match:
            raise RuntimeError("wrk gave no result:\n" + out)
        figures.append({k: float(v) for k, v in (pair.split("=") for pair in match.group(1).split())})
    return {
        "rps": sum(f["rps"] for f in figures),
        "p50_ms": statistics.mean(f["p50_ms"] for f in figures),
        "p99_ms": max(f["p99_ms"] for f in figures),
        "non2xx": int(sum(f["non2xx"] for f in figures)),
        "socket_errors": int(sum(f["socket_errors"] for f in figures)),
    }


def start_servers(processes, build, database, count, work):
    dll, current, more = build
    # a build before the connection budget knows neither flag; one with it gets a share of the cluster's 300 connections each
    extra_flags = (["--metrics-urls", "none", "--console-urls", "none", "--db-connections", str(DB_CONNECTIONS or 270 // count)]
                   if current else []) + more
    bases = []
    for i in range(count):
        port = free_port()
        processes.start(["dotnet", dll, "--urls", f"http://127.0.0.1:{port}", "--db", database, *SERVER_FLAGS, *extra_flags],
                        os.path.join(work, f"server-{i}.log"))
        bases.append(f"http://127.0.0.1:{port}")
        if i == 0:
            wait_up(bases[0] + "/healthz")  # the first makes the database; the others find it made
    for base in bases:
        wait_up(base + "/healthz")
    return bases


def register(base, count, path):
    with open(path, "w") as hashes:
        for _ in range(count):
            hashes.write(post(base + "/api/register/guest", "{}")["data"]["authHash"] + "\n")


def database_for(backend, postgres, work, tag):
    if backend == "sqlite":
        folder = tempfile.mkdtemp(prefix=f"{tag}-", dir=work)
        return os.path.join(folder, "server.db")
    return postgres.fresh("zestora_load_" + re.sub(r"\W", "_", tag))


def calls_round(opts, builds, postgres, work, round_index, record):
    for backend in opts.backends:
        for count in opts.instances:
            variants = ["ceiling"] + list(builds)
            shift = round_index % len(variants)
            for variant in variants[shift:] + variants[:shift]:
                with Processes() as processes:
                    hashes = os.path.join(work, "hashes")
                    if variant == "ceiling":
                        bases = []
                        for i in range(count):
                            port = free_port()
                            processes.start(["dotnet", CEILING_DLL, "--urls", f"http://127.0.0.1:{port}"],
                                            os.path.join(work, f"ceiling-{i}.log"))
                            bases.append(f"http://127.0.0.1:{port}")
                        for base in bases:
                            wait_up_post(base + "/api/ceiling")
                        with open(hashes, "w") as f:
                            f.write("\n".join("%032x" % i for i in range(ACCOUNTS)) + "\n")
                        plan = [("ceiling", "/api/ceiling", "")]
                    else:
                        database = database_for(backend, postgres, work, f"{variant}-{count}-{round_index}")
                        bases = start_servers(processes, builds[variant], database, count, work)
                        register(bases[0], ACCOUNTS, hashes)
                        plan = [(c, {"get": "/api/user/get", "play": "/api/user/play", "collect": "/api/user/collect"}[c],
                                 ',"amount":7' if c == "collect" else "") for c in opts.calls]
                    wrk(bases, 64, 3, "calls.lua", [plan[0][1], plan[0][2]], {"HASHES": hashes})  # warm-up
                    for call, path, extra in plan:
                        for conns in opts.connections:
                            # plays come before collects and leave more open games than the collects take
                            duration = opts.duration // 2 if call == "collect" else opts.duration
                            figures = wrk(bases, conns, duration, "calls.lua", [path, extra], {"HASHES": hashes})
                            row = dict(scenario="calls", round=round_index, backend=backend, instances=count,
                                       variant=variant, call=call, conns=conns, **figures)
                            record(row)


def wait_up_post(url, timeout=60):
    deadline = time.time() + timeout
    while time.time() < deadline:
        try:
            post(url, '{"authHash":"x"}')
            return
        except Exception:
            time.sleep(0.1)
    raise RuntimeError(f"nothing answers at {url}")


def leaderboard_round(opts, builds, postgres, work, round_index, record):
    """Plays alone, then plays beside ~300 reports a second, on a board of opts.scores scores."""
    for backend in opts.backends:
        variants = list(builds)
        shift = round_index % len(variants)
        for variant in variants[shift:] + variants[:shift]:
            with Processes() as processes:
                database = database_for(backend, postgres, work, f"board-{variant}-{round_index}")
                bases = start_servers(processes, builds[variant], database, 1, work)
                players = os.path.join(work, "board-players")
                register(bases[0], ACCOUNTS, players)
                seed_board(backend, database, opts.scores)
                wrk(bases, 64, 3, "calls.lua", ["/api/user/play", ""], {"HASHES": players})  # warm-up
                alone = wrk(bases, 64, opts.duration, "calls.lua", ["/api/user/play", ""], {"HASHES": players})
                record(dict(scenario="leaderboard", round=round_index, backend=backend, variant=variant,
                            call="play alone", conns=64, **alone))
                # 36 connections, each waiting 100 ms between its reports: about 300 a second
                reports = subprocess.Popen(
                    [sys.executable, __file__, "--wrk-reports", bases[0], players, str(opts.duration + 2)],
                    stdout=subprocess.PIPE, text=True)
                time.sleep(1)
                beside = wrk(bases, 64, opts.duration, "calls.lua", ["/api/user/play", ""], {"HASHES": players})
                out, _ = reports.communicate()
                record(dict(scenario="leaderboard", round=round_index, backend=backend, variant=variant,
                            call="play beside reports", conns=64, **beside))
                record(dict(scenario="leaderboard", round=round_index, backend=backend, variant=variant,
                            call="reports", conns=36, **json.loads(out)))


def metrics_round(opts, builds, postgres, work, round_index, record):
    """The ceiling alone and with each metrics library's per-request recording."""
    variants = ["none", "prometheus-net", "otel"]
    shift = round_index % len(variants)
    hashes = os.path.join(work, "hashes")
    with open(hashes, "w") as f:
        f.write("\n".join("%032x" % i for i in range(ACCOUNTS)) + "\n")
    for variant in variants[shift:] + variants[:shift]:
        with Processes() as processes:
            port = free_port()
            processes.start(["dotnet", CEILING_DLL, "--urls", f"http://127.0.0.1:{port}", "--metrics", variant],
                            os.path.join(work, "ceiling.log"))
            base = f"http://127.0.0.1:{port}"
            wait_up_post(base + "/api/ceiling")
            wrk([base], 64, 3, "calls.lua", ["/api/ceiling", ""], {"HASHES": hashes})
            for conns in opts.connections:
                figures = wrk([base], conns, opts.duration, "calls.lua", ["/api/ceiling", ""], {"HASHES": hashes})
                record(dict(scenario="metrics", round=round_index, backend="-", instances=1, variant=variant,
                            call="ceiling", conns=conns, **figures))


def seed_board(backend, database, scores):
    """Accounts and scores straight into the database (through the server, the older build's
    rank counts would make the seeding itself take minutes), with the bucket counts where the
    schema has them, as its migration builds them."""
    levels = [(level, 64 ** level) for level in range(6)]
    counts = [f"INSERT INTO score_counts (leaderboard_id, level, bucket, n) SELECT leaderboard_id, {level}, score / {width}, COUNT(*) "
              f"FROM scores WHERE leaderboard_id = 'best' AND {f'(score / {width}) % 64 <> 0' if level < 5 else f'score / {width} <> 0'} "
              f"GROUP BY leaderboard_id, score / {width}" for level, width in levels]
    if backend == "sqlite":
        import sqlite3
        with sqlite3.connect(database, timeout=30) as db:
            db.execute(f"WITH RECURSIVE seq(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM seq WHERE i < {scores}) "
                       "INSERT INTO accounts (auth_digest, energy, last_energy_at, created_at) SELECT randomblob(32), 20, 0, 0 FROM seq")
            db.execute(f"INSERT INTO scores (leaderboard_id, account_id, score, updated_at) "
                       f"SELECT 'best', id, abs(random()) % 100001, 0 FROM accounts ORDER BY id DESC LIMIT {scores}")
            if db.execute("SELECT COUNT(*) FROM sqlite_master WHERE name = 'score_counts'").fetchone()[0]:
                for sql in counts:
                    db.execute(sql)
        return
    port = re.search(r"Port=(\d+)", database).group(1)
    name = re.search(r"Database=(\w+)", database).group(1)
    statements = [
        f"INSERT INTO accounts (auth_digest, energy, last_energy_at, created_at) "
        f"SELECT decode(md5(random()::text || i::text), 'hex'), 20, 0, 0 FROM generate_series(1, {scores}) i",
        f"INSERT INTO scores (leaderboard_id, account_id, score, updated_at) "
        f"SELECT 'best', id, floor(random() * 100001)::bigint, 0 FROM accounts ORDER BY id DESC LIMIT {scores}",
    ]
    for sql in statements:
        subprocess.run(["psql", "-h", "127.0.0.1", "-p", port, "-U", "zestora", "-d", name, "-qc", sql], check=True, capture_output=True)
    has = subprocess.run(["psql", "-h", "127.0.0.1", "-p", port, "-U", "zestora", "-d", name, "-tAc", "SELECT to_regclass('score_counts') IS NOT NULL"],
                         check=True, capture_output=True, text=True).stdout.strip() == "t"
    if has:
        for sql in counts:
            subprocess.run(["psql", "-h", "127.0.0.1", "-p", port, "-U", "zestora", "-d", name, "-qc", sql], check=True, capture_output=True)


def summarize(rows):
    def spread(values, digits=0):
        fmt = "{:,.%df}" % digits
        med = statistics.median(values)
        return fmt.format(med) + (" (" + fmt.format(min(values)) + "–" + fmt.format(max(values)) + ")" if len(values) > 1 else "")

    calls = [r for r in rows if r["scenario"] == "calls"]
    if calls:
        print("\n| backend | instances | build | call | conns | req/s, median (min–max) | ratio to ceiling | p99 ms | non-2xx |")
        print("|---|---|---|---|---|---|---|---|---|")
        ceilings = {(r["round"], r["backend"], r["instances"], r["conns"]): r["rps"] for r in calls if r["variant"] == "ceiling"}
        keys = sorted({(r["backend"], r["instances"], r["variant"], r["call"], r["conns"]) for r in calls},
                      key=lambda k: (k[0], k[1], k[2] != "ceiling", k[2], ["ceiling", "get", "play", "collect"].index(k[3]), k[4]))
        for backend, count, variant, call, conns in keys:
            group = [r for r in calls if (r["backend"], r["instances"], r["variant"], r["call"], r["conns"]) == (backend, count, variant, call, conns)]
            ratios = [r["rps"] / ceilings[(r["round"], backend, count, conns)] for r in group if (r["round"], backend, count, conns) in ceilings]
            print(f"| {backend} | {count} | {variant} | {call} | {conns} | {spread([r['rps'] for r in group])} | "
                  f"{spread(ratios, 2) if variant != 'ceiling' and ratios else '—'} | {spread([r['p99_ms'] for r in group], 1)} | "
                  f"{sum(r['non2xx'] + r['socket_errors'] for r in group)} |")
    metrics = [r for r in rows if r["scenario"] == "metrics"]
    if metrics:
        print("\n| metrics | conns | req/s, median (min–max) | ratio to none | p99 ms |")
        print("|---|---|---|---|---|")
        bare = {(r["round"], r["conns"]): r["rps"] for r in metrics if r["variant"] == "none"}
        for variant in ["none", "prometheus-net", "otel"]:
            for conns in sorted({r["conns"] for r in metrics}):
                group = [r for r in metrics if r["variant"] == variant and r["conns"] == conns]
                if group:
                    print(f"| {variant} | {conns} | {spread([r['rps'] for r in group])} | "
                          f"{spread([r['rps'] / bare[(r['round'], conns)] for r in group], 2)} | {spread([r['p99_ms'] for r in group], 1)} |")
    board = [r for r in rows if r["scenario"] == "leaderboard"]
    if board:
        print("\n| backend | build | plays alone, req/s | plays beside reports, req/s | ratio | reports/s | report p99 ms |")
        print("|---|---|---|---|---|---|---|")
        for backend, variant in sorted({(r["backend"], r["variant"]) for r in board}):
            by_round = {}
            for r in board:
                if (r["backend"], r["variant"]) == (backend, variant):
                    by_round.setdefault(r["round"], {})[r["call"]] = r
            rounds = [v for v in by_round.values() if len(v) == 3]
            print(f"| {backend} | {variant} | {spread([v['play alone']['rps'] for v in rounds])} | "
                  f"{spread([v['play beside reports']['rps'] for v in rounds])} | "
                  f"{spread([v['play beside reports']['rps'] / v['play alone']['rps'] for v in rounds], 2)} | "
                  f"{spread([v['reports']['rps'] for v in rounds])} | {spread([v['reports']['p99_ms'] for v in rounds], 1)} |")


def main():
    if len(sys.argv) > 1 and sys.argv[1] == "--wrk-reports":
        base, hashes, duration = sys.argv[2:5]
        print(json.dumps(wrk([base], 36, int(duration), "reports.lua", [], {"HASHES": hashes, "DELAY_MS": "100"}, threads=2)))
        return

    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--scenario", choices=["calls", "leaderboard", "metrics"], default="calls")
    parser.add_argument("--backends", type=lambda s: s.split(","), default=["sqlite", "postgres"])
    parser.add_argument("--instances", type=lambda s: [int(n) for n in s.split(",")], default=[1, 3])
    parser.add_argument("--calls", type=lambda s: s.split(","), default=["get", "play", "collect"])
    parser.add_argument("--connections", type=lambda s: [int(n) for n in s.split(",")], default=[64, 256])
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--duration", type=int, default=8, help="seconds per wrk run (collects half of it)")
    parser.add_argument("--scores", type=int, default=100_000, help="leaderboard scenario: scores on the board")
    parser.add_argument("--before", help="an older build's Zestora.Server.dll, measured beside this one")
    parser.add_argument("--db-connections", type=int, default=0, help="this build's connections per instance (default 270 / instances)")
    parser.add_argument("--with-limits", action="store_true", help="also this build with the rate limits counting")
    parser.add_argument("--writers", type=lambda s: [int(n) for n in s.split(",")], default=[],
                        help="also this build with each of these --db-writers (PostgreSQL's shared-commit writers; 0: none)")
    parser.add_argument("--out", default="/tmp/zestora-load.jsonl")
    parser.add_argument("--no-build", action="store_true")
    opts = parser.parse_args()
    global DB_CONNECTIONS
    DB_CONNECTIONS = opts.db_connections

    if subprocess.run(["which", "wrk"], capture_output=True).returncode != 0:
        sys.exit("wrk is missing: apt-get install wrk")
    if not opts.no_build:
        log("building (Release)...")
        for project in (os.path.join(ROOT, "src", "Zestora.Server"), os.path.join(HERE, "Ceiling")):
            subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "q", "-nologo"], check=True, stdout=sys.stderr)

    builds = {}
    if opts.before:
        # an older build that already has the connection budget and the metrics address gets them too
        knows = "--db-connections" in subprocess.run(["dotnet", opts.before, "--help"], capture_output=True, text=True).stdout
        builds["before"] = (opts.before, knows, [])
    builds["this"] = (SERVER_DLL, True, [])
    if opts.with_limits:
        # a limit no wrk run reaches: what counting every request costs
        builds["this, limits on"] = (SERVER_DLL, True, ["--requests-per-minute", "1000000000"])
    for writers in opts.writers:
        builds[f"this, {writers} writers"] = (SERVER_DLL, True, ["--db-writers", str(writers)])

    postgres = Postgres() if "postgres" in opts.backends and opts.scenario != "metrics" else None
    rows = []
    try:
        with tempfile.TemporaryDirectory(prefix="zestora-load-") as work, open(opts.out, "a") as out:
            def record(row):
                rows.append(row)
                out.write(json.dumps(row) + "\n")
                out.flush()
                log(json.dumps(row))

            for round_index in range(opts.rounds):
                log(f"round {round_index + 1} of {opts.rounds}")
                scenario = {"calls": calls_round, "leaderboard": leaderboard_round, "metrics": metrics_round}[opts.scenario]
                scenario(opts, builds, postgres, work, round_index, record)
    finally:
        if postgres:
            postgres.stop()
    summarize(rows)


if __name__ == "__main__":
    main()
