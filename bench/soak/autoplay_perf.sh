#!/usr/bin/env bash
# A long headless autoplay, read through the state dump's "perf" field.
#
#   bench/soak/autoplay_perf.sh [MINUTES]
#
# Plays the game headless with --autoplay (every effect on, at full speed) for MINUTES of wall
# time (default 10), in a temporary data folder. The script it runs is chunks of FRAMES frames
# (default 60000), each followed by a dump to a file of its own; when the time is up the game is
# stopped as a stop signal stops it. Then, for every minute, the last dump written in it gives one
# row: frames run, CPU p99 of the last 600 frames (ms), managed bytes allocated since start, the
# gen0/gen1/gen2 collection counts and the resident memory (MiB), plus the game's speed over that
# minute as game time over wall time.
#
# Settings (environment):
#   FRAMES=60000   frames between dumps
#   SOURCE=DIR     the source tree whose Release build is measured (default: this one); it is
#                  built first unless NO_BUILD=1
#   SEED=7         the game's seed
# Needs jq.
set -euo pipefail

minutes=${1:-10}
frames=${FRAMES:-60000}
seed=${SEED:-7}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
source_tree=${SOURCE:-$repo}
dll="$source_tree/src/Tessel/bin/Release/net10.0/Tessel.dll"
if [[ ${NO_BUILD:-0} != 1 ]]; then dotnet build "$source_tree/src/Tessel" -c Release -v q -nologo >/dev/null; fi

work=$(mktemp -d "${TMPDIR:-/tmp}/tessel-soak-XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/data" "$work/dumps"
echo '{"timeplay": 1}' > "$work/data/prefs.json"
# Enough chunks for a game far faster than today's; the run is ended by the clock, not the script.
chunks=$(( minutes * 60 * 400000 / frames + 10 ))
for ((i = 1; i <= chunks; i++)); do
    printf 'frames %d\ndump %s/dumps/%06d.json\n' "$frames" "$work" "$i"
done > "$work/script.txt"

start=$(date +%s.%N)
TESSEL_ADS=off dotnet "$dll" --headless --autoplay --seed "$seed" --data-dir "$work/data" \
    --leaderboard-url http://127.0.0.1:9 --script "$work/script.txt" > "$work/out.txt" 2> "$work/err.txt" &
game=$!
sleep $(( minutes * 60 ))
kill -TERM "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true

printf '%6s %12s %10s %10s %16s %16s %9s\n' minute frames speed "cpu p99" allocated "gc 0/1/2" "rss MiB"
prev_frames=0
prev_t=0
for ((m = 1; m <= minutes; m++)); do
    limit=$(echo "$start + $m * 60" | bc)
    last=$(find "$work/dumps" -name '*.json' -printf '%T@ %p\n' | sort -n | awk -v l="$limit" '$1 <= l { f = $2; t = $1 } END { if (f) print t, f }')
    [[ -z $last ]] && { printf '%6d %12s\n' "$m" "no dump"; continue; }
    t=${last%% *}
    file=${last#* }
    jq -e .perf "$file" >/dev/null 2>&1 || continue
    read -r fr p99 alloc g0 g1 g2 rss < <(jq -r '.perf | "\(.frames) \(.cpuMs.p99) \(.allocatedBytes) \(.gc[0]) \(.gc[1]) \(.gc[2]) \(.rssBytes)"' "$file")
    wall=$(echo "$t - $start" | bc)
    speed=$(echo "scale=0; ($fr - $prev_frames) / 60 / ($wall - $prev_t)" | bc)
    printf '%6d %12d %9sx %10s %16d %16s %9d\n' "$m" "$fr" "$speed" "$p99" "$alloc" "$g0/$g1/$g2" $(( rss / 1048576 ))
    prev_frames=$fr
    prev_t=$wall
done
grep -m 3 -i 'error\|unhandled' "$work/err.txt" || true
