#!/usr/bin/env bash
# Measures the leaderboard service under a steady mixed load over loopback.
#
#   bench/leaderboard/load.sh sqlite|redis PLAYERS
#
# Starts the service (and, for redis, a redis-server of its own) on free loopback ports with the
# data in a temporary folder, fills PLAYERS players, measures the load generator's own ceiling
# against /healthz, then sends RATE requests a second for LOAD_SECONDS seconds: getTop for random
# players with random scores, 1 in 20 an updateName. It prints median, p99 and max, the largest
# -wal and database sizes and the service's resident memory seen (sampled every 2 s), and stops
# everything it started.
#
# Settings (environment):
#   RATE=500 LOAD_SECONDS=30 CONNECTIONS=64 THREADS=4
#   FILL=http   fill through getTop with wrk (64 connections), timed; FILL=store writes straight
#               into the store with the benchmark program, for large fills
#   DB=PATH     start from a copy of this filled SQLite file instead of filling
#   SOURCE=DIR  the source tree whose service is measured (default: this one), to compare builds
#   SAMPLES=FILE also write every sample there: seconds, -wal bytes, database bytes, resident KiB
# Needs wrk (Debian package).
set -euo pipefail

store_kind=${1:?usage: load.sh sqlite|redis PLAYERS}
players=${2:?usage: load.sh sqlite|redis PLAYERS}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
source_tree=${SOURCE:-$repo}
rate=${RATE:-500}
seconds=${LOAD_SECONDS:-30}
connections=${CONNECTIONS:-64}
threads=${THREADS:-4}
fill=${FILL:-http}

command -v wrk >/dev/null || { echo "load.sh: needs wrk (apt-get install -y wrk)" >&2; exit 2; }

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
size_of() { stat -c %s "$1" 2>/dev/null || echo 0; }
mib() { awk -v b="$1" 'BEGIN { printf "%.1f MiB", b / 1048576 }'; }

work=$(mktemp -d /tmp/tessel-lb-load.XXXXXX)
service_pid="" redis_pid="" sampler_pid=""
cleanup() {
  if [ -n "$service_pid" ] && ! kill -0 "$service_pid" 2>/dev/null; then
    echo "load.sh: the service had stopped; its log ends:"; tail -40 "$work/service.log"
  fi
  for pid in $sampler_pid $service_pid $redis_pid; do kill "$pid" 2>/dev/null || true; done
  for pid in $sampler_pid $service_pid $redis_pid; do wait "$pid" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
# A stop from outside still stops what the script started.
trap "exit 143" INT TERM

echo "== building the service in $source_tree"
dotnet build -c Release "$source_tree/src/Tessel.Leaderboard" -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
service_dll="$source_tree/src/Tessel.Leaderboard/bin/Release/net10.0/Tessel.Leaderboard.dll"

case "$store_kind" in
  sqlite)
    db="$work/leaderboard.db"
    store="sqlite:$db"
    if [ -n "${DB:-}" ]; then cp "$DB" "$db"; fi
    ;;
  redis)
    redis_port=$(free_port)
    redis-server --bind 127.0.0.1 --port "$redis_port" --save "" --appendonly no --dir "$work" >"$work/redis.log" 2>&1 &
    redis_pid=$!
    for _ in $(seq 50); do redis-cli -p "$redis_port" ping >/dev/null 2>&1 && break; sleep 0.1; done
    store="redis:127.0.0.1:$redis_port"
    db=""
    ;;
  *) echo "load.sh: the store is sqlite or redis" >&2; exit 2 ;;
esac

if [ "$fill" = store ] && [ -z "${DB:-}" ]; then
  echo "== filling $players players straight into the store"
  dotnet build -c Release "$source_tree/bench/Tessel.Benchmarks" -v q -nologo >"$work/build-bench.log" 2>&1 || { cat "$work/build-bench.log"; exit 1; }
  dotnet "$source_tree/bench/Tessel.Benchmarks/bin/Release/net10.0/Tessel.Benchmarks.dll" leaderboard-fill --store "$store" --players "$players"
fi

port=$(free_port)
url="http://127.0.0.1:$port"
# One client address sends everything here, so the per-client rate limit must not be what is measured.
dotnet "$service_dll" --urls "$url" --store "$store" \
  --Leaderboard:RateLimit:TokenLimit=1000000000 --Leaderboard:RateLimit:TokensPerPeriod=1000000000 >"$work/service.log" 2>&1 &
service_pid=$!
for _ in $(seq 100); do curl -fs "$url/healthz" >/dev/null 2>&1 && break; sleep 0.1; done
curl -fs "$url/healthz" >/dev/null || { echo "load.sh: the service did not start"; cat "$work/service.log"; exit 1; }

# Largest -wal, database and resident memory seen, one line rewritten every 2 s.
sample() {
  local wal=0 file=0 rss=0 w f r
  while kill -0 "$service_pid" 2>/dev/null; do
    if [ -n "$db" ]; then
      w=$(size_of "$db-wal"); f=$(size_of "$db")
      [ "$w" -gt "$wal" ] && wal=$w
      [ "$f" -gt "$file" ] && file=$f
    fi
    r=$(ps -o rss= -p "$service_pid" 2>/dev/null | tr -d ' ' || echo 0)
    [ "${r:-0}" -gt "$rss" ] && rss=$r
    echo "$wal $file $rss" >"$work/peaks"
    [ -n "${SAMPLES:-}" ] && echo "$(date +%s) ${w:-0} ${f:-0} ${r:-0}" >>"$SAMPLES"
    sleep 2
  done
}
sample &
sampler_pid=$!

echo "== $store_kind, $players players, $(nproc) cores, loopback $url"
if [ "$fill" = http ] && [ -z "${DB:-}" ]; then
  mkdir "$work/filled"
  start=$(date +%s.%N)
  wrk -t "$threads" -c "$connections" -d 900s -s "$here/load.lua" "$url" -- fill "$players" "$threads" "$work/filled" >/dev/null &
  wrk_pid=$!
  while [ "$(ls "$work/filled" | wc -l)" -lt "$threads" ] && kill -0 "$wrk_pid" 2>/dev/null; do sleep 0.1; done
  end=$(date +%s.%N)
  kill "$wrk_pid" 2>/dev/null || true
  wait "$wrk_pid" 2>/dev/null || true
  echo "refused during the fill: $(cat "$work/filled"/* 2>/dev/null | awk '{ n += $1 } END { print n + 0 }')"
  awk -v n="$players" -v s="$start" -v e="$end" 'BEGIN { printf "fill through getTop: %d players in %.1f s (%.0f/s)\n", n, e - s, n / (e - s) }'
  [ -n "$db" ] && echo "after the fill: database $(mib "$(size_of "$db")"), -wal $(mib "$(size_of "$db-wal")")"
fi

echo "== generator ceiling: /healthz as fast as wrk goes, then paced at $rate/s"
wrk -t "$threads" -c "$connections" -d 5s "$url/healthz" | grep -E "Requests/sec|Latency"
wrk -t "$threads" -c "$connections" -d 10s -s "$here/load.lua" "$url" -- mix "$players" "$rate" "$connections" healthz

echo "== warm-up 5 s, then $seconds s of getTop + 5 % updateName at $rate/s, $connections connections"
wrk -t "$threads" -c "$connections" -d 5s -s "$here/load.lua" "$url" -- mix "$players" "$rate" "$connections" >/dev/null
wrk -t "$threads" -c "$connections" -d "${seconds}s" -s "$here/load.lua" "$url" -- mix "$players" "$rate" "$connections"

sleep 2
read -r wal file rss <"$work/peaks"
if [ -n "$db" ]; then
  echo "largest seen: -wal $(mib "$wal"), database $(mib "$file"); now: -wal $(mib "$(size_of "$db-wal")"), database $(mib "$(size_of "$db")")"
fi
echo "service resident memory: largest $(mib $((rss * 1024))), now $(mib $(( $(ps -o rss= -p "$service_pid" | tr -d ' ') * 1024 )))"
