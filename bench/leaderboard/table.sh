#!/usr/bin/env bash
# The Redis store's table: for each size, load.sh's fill through getTop, the generator's ceiling
# (/healthz flat out and paced) and getTop median / p99 / max at RATE/s with 5 % updateName over
# 64 connections, for each source tree in SOURCES in turn.
#
#   bench/leaderboard/table.sh [SIZES...]        (default: 10000 100000 1000000)
#
# Sizes up to FILL_HTTP_MAX (100000) are filled through getTop and timed; larger ones straight
# into the store. SOURCES="DIR ..." as in one-connection.sh; RATE and LOAD_SECONDS go to load.sh.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
read -r -a sources <<<"${SOURCES:-$repo}"
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(10000 100000 1000000)
fill_http_max=${FILL_HTTP_MAX:-100000}
log=$(mktemp /tmp/tessel-lb-table.XXXXXX)
trap 'rm -f "$log"' EXIT

printf '%-9s %-28s %-14s %-16s %-24s %s\n' players source fill "healthz flat" "healthz paced med/p99" "getTop med / p99 / max (ms)"
for size in "${sizes[@]}"; do
  fill=http
  [ "$size" -gt "$fill_http_max" ] && fill=store
  for source in "${sources[@]}"; do
    SOURCE=$source FILL=$fill "$here/load.sh" redis "$size" >"$log" 2>&1 || { cat "$log"; exit 1; }
    awk -v n="$size" -v s="$source" '
      /^fill through getTop:/ { fill = $7 " s" }
      /^Requests\/sec:/ { flat = $2 "/s" }
      /^latency ms:/ { lat[++k] = $4 " / " $6 " / " $10 }
      END {
        if (fill == "") fill = "(store)"
        split(lat[1], h, " / ")
        printf "%-9s %-28s %-14s %-16s %-24s %s\n", n, s, fill, flat, h[1] " / " h[2], lat[2]
      }' "$log"
  done
done
