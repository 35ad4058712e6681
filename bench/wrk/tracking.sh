#!/usr/bin/env bash
# Tracking posts per second of the backend on loopback, measured with Debian's wrk, and a check that every
# acknowledged event is in the store exactly once.
#
#   bench/wrk/tracking.sh                              # SQLite, one instance, 32 connections, 10 s
#   bench/wrk/tracking.sh --postgres                   # the same over a throw-away PostgreSQL cluster
#   bench/wrk/tracking.sh --postgres --instances 3     # three instances over one PostgreSQL cluster
#   options: --connections N (all instances together), --seconds N, --threads N,
#            --server DLL (another build of Sightline.Backend.dll, to compare before and after a change)
#
# It builds the Release server, starts the instances on free ports over a fresh database (for --postgres, a
# throw-away cluster from /usr/lib/postgresql/*/bin in a temporary folder, as the "postgres" user when run as
# root), warms them up for 5 s, then runs one wrk per instance at the same time (bench/wrk/tracking.lua: players
# going through levels, one to five new events per post) and prints each one's figures and the sum. Finally the
# instances are stopped, their garbage collections are read from their last log line, and the events in the
# store are counted: every event acknowledged must be there, nothing more than the posts still in flight when wrk
# stopped, and no event twice. Needs: wrk, python3 (SQLite count) or the PostgreSQL server package.
set -euo pipefail
cd "$(dirname "$0")/../.."

instances=1 connections=32 seconds=10 threads=4 postgres=0 server=""
while [ $# -gt 0 ]; do
  case "$1" in
    --instances) instances=$2; shift 2 ;;
    --connections) connections=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --threads) threads=$2; shift 2 ;;
    --postgres) postgres=1; shift ;;
    --server) server=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 64 ;;
  esac
done
command -v wrk >/dev/null || { echo "wrk is not installed: apt-get install wrk" >&2; exit 1; }

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

if [ -z "$server" ]; then
  dotnet build -c Release src/Sightline.Backend -v q -nologo >/dev/null
  server=src/Sightline.Backend/bin/Release/net10.0/Sightline.Backend.dll
fi
work=$(mktemp -d /tmp/sightline-wrk-XXXXXX)
pids=()
pg_bin="" as_pg=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  if [ -n "$pg_bin" ]; then "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$work/pg" -m immediate -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

if [ "$postgres" = 1 ]; then
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
  if [ "$(id -u)" = 0 ]; then chown postgres "$work"; as_pg=(runuser -u postgres --); fi
  pg_port=$(free_port)
  password=$(python3 -c 'import secrets; print(secrets.token_hex(16))')
  echo "$password" > "$work/pw"; [ "$(id -u)" = 0 ] && chown postgres "$work/pw"
  "${as_pg[@]}" "$pg_bin/initdb" -D "$work/pg" -U sightline --auth=scram-sha-256 --pwfile="$work/pw" -E UTF8 --no-sync >/dev/null
  rm -f "$work/pw"
  "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null
  export SIGHTLINE_DB_PASSWORD=$password
  PGPASSWORD=$password "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U sightline -d postgres -qc "CREATE DATABASE wrk;"
  db="Host=127.0.0.1;Port=$pg_port;Database=wrk;Username=sightline;Maximum Pool Size=40"
else
  db="$work/wrk.db"
fi

ports=()
for i in $(seq 1 "$instances"); do
  port=$(free_port)
  # Warnings only, and the server's own line at stop with its garbage collections.
  dotnet "$server" --urls "http://127.0.0.1:$port" --db "$db" --Logging:LogLevel:Default=Warning \
    --Logging:LogLevel:Sightline.Backend=Information >"$work/server-$i.log" 2>&1 &
  pids+=($!)
  ports+=("$port")
done
for port in "${ports[@]}"; do
  for _ in $(seq 1 100); do curl -sf "http://127.0.0.1:$port/" >/dev/null 2>&1 && break; sleep 0.2; done
done

per=$(( connections / instances )); [ "$per" -ge "$threads" ] || per=$threads
run() { # seconds label
  local outs=()
  for i in "${!ports[@]}"; do
    wrk -t"$threads" -c"$per" -d"$1"s --latency -s bench/wrk/tracking.lua "http://127.0.0.1:${ports[$i]}/tracking/event" -- "$2-$i" >"$work/wrk-$2-$i.txt" 2>&1 &
    outs+=($!)
  done
  local failed=0
  for p in "${outs[@]}"; do wait "$p" || failed=1; done
  if [ "$failed" = 1 ]; then
    cat "$work"/wrk-"$2"-*.txt >&2
    for f in "$work"/server-*.log; do tail -n 20 "$f" >&2; done
    echo "FAIL: a wrk run failed" >&2
    exit 1
  fi
}
run 5 warm
run "$seconds" run

total_rate=0 acked=0
for i in "${!ports[@]}"; do
  f="$work/wrk-run-$i.txt"
  rate=$(awk '/Requests\/sec/ {print $2}' "$f")
  echo "instance $((i + 1)): $rate posts/s; latency p50 $(awk '$1=="50%" {print $2}' "$f"), p90 $(awk '$1=="90%" {print $2}' "$f"), p99 $(awk '$1=="99%" {print $2}' "$f"); $(grep -c 'error\|Non-2xx' "$f" || true) error lines"
  total_rate=$(python3 -c "print(round($total_rate + $rate))")
done
for f in "$work"/wrk-*.txt; do acked=$(( acked + $(awk '/^acknowledged/ {print $4}' "$f") )); done
echo "total: $total_rate posts/s with $instances instance(s) on $([ "$postgres" = 1 ] && echo PostgreSQL || echo SQLite), $connections connections"

for p in "${pids[@]}"; do kill -TERM "$p"; done
for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
pids=()
# Over the warm-up and the run (the few seconds of start before them hardly collect).
for i in "${!ports[@]}"; do
  line=$(grep -ho 'Stopping after .*' "$work/server-$((i + 1)).log" || true)
  gcs=$(echo "$line" | awk '{print $5 + $7 + $10}')
  echo "instance $((i + 1)): ${line:-no stop line in its log}; $(python3 -c "print(round(${gcs:-0} / ($seconds + 5), 1))") garbage collections/s"
done
count_sql="SELECT COUNT(*), COUNT(DISTINCT session_id || '/' || time_ms) FROM events;"
if [ "$postgres" = 1 ]; then
  read -r stored distinct < <(PGPASSWORD=$SIGHTLINE_DB_PASSWORD "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U sightline -d wrk -tAF ' ' -c "$count_sql")
else
  read -r stored distinct < <(python3 -c "import sqlite3,sys; print(*sqlite3.connect(sys.argv[1]).execute(sys.argv[2]).fetchone())" "$db" "$count_sql")
fi
# Posts still out when each of the two wrk runs stopped may be stored without being acknowledged.
in_flight=$(( 2 * 5 * per * instances ))
echo "acknowledged $acked events; stored $stored events, $distinct different"
if [ "$stored" -ne "$distinct" ]; then
  echo "FAIL: $(( stored - distinct )) events are stored twice" >&2
  exit 1
fi
if [ "$stored" -lt "$acked" ] || [ "$stored" -gt $(( acked + in_flight )) ]; then
  echo "FAIL: the store does not hold every acknowledged event once (at most $in_flight more were in flight)" >&2
  exit 1
fi
echo "ok: every acknowledged event stored once"

# What the machine's scheduling alone costs now (it is shared): the same connections on a call that does nothing,
# on a fresh instance, so that the figures above are read against it.
dotnet "$server" --urls "http://127.0.0.1:${ports[0]}" --db "$db" --Logging:LogLevel:Default=Warning >"$work/floor.log" 2>&1 &
pids+=($!)
for _ in $(seq 1 100); do curl -sf "http://127.0.0.1:${ports[0]}/" >/dev/null 2>&1 && break; sleep 0.2; done
floor=$(wrk -t"$threads" -c"$per" -d3s --latency "http://127.0.0.1:${ports[0]}/healthz" 2>&1 | awk '$1=="99%" {print $2}')
echo "machine: load average $(cut -d' ' -f1 /proc/loadavg) on $(nproc) cores; GET /healthz on $per connections: p99 $floor"
