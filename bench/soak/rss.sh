#!/usr/bin/env bash
# Runs a command and samples the resident memory of the game it starts, every few seconds,
# until it ends (or until --for seconds have passed, when the game is asked to close with
# SIGTERM, as a window close would). One line a sample: seconds since the start, VmRSS in KiB,
# threads, and, when dotnet-counters is on PATH and --managed is given, the managed heap after
# the last collection and the GC's committed bytes. The last line gives RSS in MiB at the start
# (the first sample 10 s or more in, once the game is up), mid-run and at the end, and end/start.
#
#   bench/soak/rss.sh [-i SECONDS] [-o FILE] [--for SECONDS] [--match TEXT] [--managed] -- COMMAND...
#
# --match picks the process to sample among the command's descendants (first whose command line
# holds TEXT; default Tessel.dll), so `xvfb-run ... dotnet Tessel.dll` samples the game, not Xvfb.
set -euo pipefail

interval=10
out=/dev/stdout
limit=0
match=Tessel.dll
managed=0
while [[ $# -gt 0 ]]; do
    case "$1" in
        -i) interval=$2; shift 2 ;;
        -o) out=$2; shift 2 ;;
        --for) limit=$2; shift 2 ;;
        --match) match=$2; shift 2 ;;
        --managed) managed=1; shift ;;
        --) shift; break ;;
        *) echo "usage: rss.sh [-i SECONDS] [-o FILE] [--for SECONDS] [--match TEXT] [--managed] -- COMMAND..." >&2; exit 2 ;;
    esac
done
[[ $# -gt 0 ]] || { echo "rss.sh: no command" >&2; exit 2; }

"$@" &
root=$!

# The deepest descendant of $root (or $root itself) whose command line holds the match text,
# so a wrapper (time, xvfb-run) that names the game on its own command line is passed over.
find_game() {
    local queue=("$root") pid kids found=""
    while [[ ${#queue[@]} -gt 0 ]]; do
        pid=${queue[0]}
        queue=("${queue[@]:1}")
        if [[ -r /proc/$pid/cmdline ]] && tr '\0' ' ' < "/proc/$pid/cmdline" | grep -qF -- "$match"; then
            found=$pid
        fi
        kids=$(cat /proc/"$pid"/task/*/children 2>/dev/null || true)
        for k in $kids; do queue+=("$k"); done
    done
    echo "$found"
}

game=""
for _ in $(seq 1 100); do
    sleep 0.2
    game=$(find_game)
    # A wrapper may still be starting the game: wait until the match is not one.
    case $(cat "/proc/$game/comm" 2> /dev/null) in
        time | xvfb-run | sh | bash | env | "") ;;
        *) break ;;
    esac
done
[[ -n $game ]] || { echo "rss.sh: no process matching '$match'" >&2; wait "$root"; exit 1; }

counters=""
if [[ $managed == 1 ]] && command -v dotnet-counters > /dev/null; then
    counters=$(mktemp -d)/counters.csv
    dotnet-counters collect -p "$game" --refresh-interval "$interval" --format csv -o "$counters" --counters System.Runtime > /dev/null 2>&1 &
fi

start=$(date +%s)
samples=()
times=()
[[ $out == /dev/stdout ]] || : > "$out"
while kill -0 "$game" 2> /dev/null; do
    now=$(( $(date +%s) - start ))
    rss=$(awk '/^VmRSS/ {print $2}' "/proc/$game/status" 2> /dev/null || true)
    threads=$(awk '/^Threads/ {print $2}' "/proc/$game/status" 2> /dev/null || true)
    [[ -n $rss ]] || break
    samples+=("$rss")
    times+=("$now")
    echo "$now $rss $threads" >> "$out"
    if [[ $limit -gt 0 && $now -ge $limit ]]; then
        kill -TERM "$game" 2> /dev/null || true
        break
    fi
    sleep "$interval"
done
wait "$root" || true

if [[ -n $counters && -s $counters ]]; then
    echo "# managed (dotnet-counters): time, gen2 heap after the last collection, GC committed" >> "$out"
    awk -F, '/heap.size \(By\)\[gc.heap.generation=gen2\]/ {g[$1]=$5} /memory.committed_size/ {c[$1]=$5} END {for (t in g) print "# " t, g[t], c[t]}' "$counters" | sort >> "$out"
fi

n=${#samples[@]}
if [[ $n -gt 0 ]]; then
    first=0
    while [[ $first -lt $((n - 1)) && ${times[$first]} -lt 10 ]]; do first=$((first + 1)); done
    mid=$(((first + n - 1) / 2))
    awk -v a="${samples[$first]}" -v ta="${times[$first]}" -v m="${samples[$mid]}" -v tm="${times[$mid]}" \
        -v e="${samples[$((n - 1))]}" -v te="${times[$((n - 1))]}" \
        'BEGIN {printf "rss MiB start %.1f (%d s) mid %.1f (%d s) end %.1f (%d s) end/start %.3f\n", a/1024, ta, m/1024, tm, e/1024, te, e/a}' >> "$out"
fi
