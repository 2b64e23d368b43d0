#!/usr/bin/env bash
# What one getTop costs on the Redis store beside the service's own /healthz (the same HTTP stack
# and one Redis PING) and a bare ZREVRANK from redis-benchmark, one connection each.
#
#   bench/leaderboard/one-connection.sh PLAYERS
#
# Starts a redis-server of its own and fills PLAYERS players straight into it, then starts one
# service for each source tree in SOURCES on that Redis and takes ROUNDS rounds, each of them
# ROUND_SECONDS of wrk on one connection against /healthz and against getTop (a random player
# with a random score) of every service in turn, then redis-benchmark's ZREVRANK. Alternating
# keeps a machine that is busy with other work from favouring one figure. It prints every
# round's medians and, per service, the median over the rounds of getTop / healthz.
#
# Settings (environment):
#   SOURCES="DIR ..."  source trees whose services are measured side by side (default: this one)
#   ROUNDS=5 ROUND_SECONDS=4
# Needs wrk and redis-server (Debian packages).
set -euo pipefail

players=${1:?usage: one-connection.sh PLAYERS}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
read -r -a sources <<<"${SOURCES:-$repo}"
rounds=${ROUNDS:-5}
round_seconds=${ROUND_SECONDS:-4}

command -v wrk >/dev/null || { echo "one-connection.sh: needs wrk (apt-get install -y wrk)" >&2; exit 2; }
command -v redis-benchmark >/dev/null || { echo "one-connection.sh: needs redis-server (apt-get install -y redis-server)" >&2; exit 2; }

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

work=$(mktemp -d /tmp/tessel-lb-one.XXXXXX)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
trap "exit 143" INT TERM

for i in "${!sources[@]}"; do
  echo "== building the service in ${sources[$i]}"
  dotnet build -c Release "${sources[$i]}/src/Tessel.Leaderboard" -v q -nologo >"$work/build-$i.log" 2>&1 || { cat "$work/build-$i.log"; exit 1; }
done
dotnet build -c Release "$repo/bench/Tessel.Benchmarks" -v q -nologo >"$work/build-bench.log" 2>&1 || { cat "$work/build-bench.log"; exit 1; }

redis_port=$(free_port)
redis-server --bind 127.0.0.1 --port "$redis_port" --save "" --appendonly no --dir "$work" >"$work/redis.log" 2>&1 &
pids+=($!)
for _ in $(seq 50); do redis-cli -p "$redis_port" ping >/dev/null 2>&1 && break; sleep 0.1; done
store="redis:127.0.0.1:$redis_port"
dotnet "$repo/bench/Tessel.Benchmarks/bin/Release/net10.0/Tessel.Benchmarks.dll" leaderboard-fill --store "$store" --players "$players"

urls=()
for i in "${!sources[@]}"; do
  port=$(free_port)
  url="http://127.0.0.1:$port"
  # One client address sends everything here, so the per-client rate limit must not be what is measured.
  dotnet "${sources[$i]}/src/Tessel.Leaderboard/bin/Release/net10.0/Tessel.Leaderboard.dll" --urls "$url" --store "$store" \
    --Leaderboard:RateLimit:TokenLimit=1000000000 --Leaderboard:RateLimit:TokensPerPeriod=1000000000 >"$work/service-$i.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do curl -fs "$url/healthz" >/dev/null 2>&1 && break; sleep 0.1; done
  curl -fs "$url/healthz" >/dev/null || { echo "one-connection.sh: the service of ${sources[$i]} did not start"; cat "$work/service-$i.log"; exit 1; }
  urls+=("$url")
  # Warm-up: the JIT, the script cache and the kept lists.
  wrk -t 1 -c 1 -d 3s -s "$here/load.lua" "$url" -- one "$players" >/dev/null
  wrk -t 1 -c 1 -d 1s "$url/healthz" >/dev/null
done

# The median and p99 in ms of one wrk run on one connection.
measure() { wrk -t 1 -c 1 -d "${round_seconds}s" -s "$here/load.lua" "$@" | awk '/^latency ms:/ { print $4, $6 }'; }

echo "== $players players, one connection each, $rounds rounds of ${round_seconds} s, $(nproc) cores"
for round in $(seq "$rounds"); do
  for i in "${!urls[@]}"; do
    read -r hm hp < <(measure "${urls[$i]}" -- one "$players" healthz)
    read -r gm gp < <(measure "${urls[$i]}" -- one "$players")
    echo "round $round ${sources[$i]}: healthz median $hm p99 $hp, getTop median $gm p99 $gp, ratio $(awk -v g="$gm" -v h="$hm" 'BEGIN { printf "%.2f", g / h }')"
    echo "$i $hm $gm" >>"$work/ratios"
  done
  member=$(printf 'player-%06d' $((RANDOM % players)))
  redis-benchmark -p "$redis_port" -c 1 -n 20000 --csv ZREVRANK tessel:lb:board:all "$member" \
    | awk -F'","' -v r="$round" 'NR == 2 { printf "round %d ZREVRANK: median %s p99 %s\n", r, $5, $7 }'
done

echo "== median over the rounds"
for i in "${!urls[@]}"; do
  awk -v i="$i" -v s="${sources[$i]}" '$1 == i { h[++n] = $2; g[n] = $3; r[n] = $3 / $2 }
    function median(a, n,   j, k, t) {
      for (j = 1; j <= n; j++) for (k = j + 1; k <= n; k++) if (a[k] < a[j]) { t = a[j]; a[j] = a[k]; a[k] = t }
      return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
    END { printf "%s: healthz %.3f ms, getTop %.3f ms, getTop / healthz %.2f\n", s, median(h, n), median(g, n), median(r, n) }' "$work/ratios"
done
