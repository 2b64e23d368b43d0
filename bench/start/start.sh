#!/bin/bash
# The game's start against the empty Raylib-cs window, as whole processes on one virtual display:
# time to the first frame shown (as each process reports it), the whole process's wall time, the
# peak memory at the first frame and over the whole run, medians of alternating runs, and the same
# whole-process times from hyperfine. Prints one table with the ratios game / reference.
#
#   bench/start/start.sh [-n RUNS] [-g GAME] [-e EMPTY | -r GAME2] [-s WxH]
#
#   -n RUNS   alternating runs of each (default 12)
#   -g GAME   the game's command (default: dotnet src/Tessel/bin/Release/net10.0/Tessel.dll);
#             it gets --data-dir <fresh folder> --size WxH --script <frames 1, quit>, so it
#             draws one frame and ends as a close of the window does
#   -e EMPTY  the reference, an empty window (default: dotnet
#             bench/Tessel.EmptyWindow/bin/Release/net10.0/Tessel.EmptyWindow.dll); it gets
#             --frames 1 --size WxH --report
#   -r GAME2  the reference is another build of the game instead (a before/after comparison)
#   -s WxH    the window's size (default 540x960)
#
# Commands are split at spaces, so a published binary is just its path:
#   bench/start/start.sh -g src/Tessel/bin/Release/net10.0/linux-x64/publish/Tessel \
#                        -e bench/Tessel.EmptyWindow/bin/Release/net10.0/linux-x64/publish/Tessel.EmptyWindow
# or a framework-dependent build compiled ahead (ReadyToRun):
#   dotnet publish src/Tessel -c Release -r linux-x64 --self-contained false -p:PublishAot=false \
#       -p:PublishReadyToRun=true -o /tmp/tessel-r2r && bench/start/start.sh -g "dotnet /tmp/tessel-r2r/Tessel.dll"
# Build first: dotnet build -c Release. Needs xvfb-run, hyperfine and python3; runs itself inside
# one xvfb-run (1080x1920x24) unless TESSEL_BENCH_DISPLAY=keep names a display already there.
set -euo pipefail
cd "$(dirname "$0")/../.."

runs=12
game="dotnet src/Tessel/bin/Release/net10.0/Tessel.dll"
ref="dotnet bench/Tessel.EmptyWindow/bin/Release/net10.0/Tessel.EmptyWindow.dll"
ref_kind=empty
size=540x960
while getopts "n:g:e:r:s:" opt; do
    case $opt in
        n) runs=$OPTARG ;;
        g) game=$OPTARG ;;
        e) ref=$OPTARG; ref_kind=empty ;;
        r) ref=$OPTARG; ref_kind=game ;;
        s) size=$OPTARG ;;
        *) sed -n '6,17p' "$0" >&2; exit 2 ;;
    esac
done

if [ "${TESSEL_BENCH_DISPLAY:-}" != keep ]; then
    export TESSEL_BENCH_DISPLAY=keep
    exec xvfb-run -a -s "-screen 0 1080x1920x24" "$0" "$@"
fi

work=$(mktemp -d /tmp/tessel-start-XXXXXX)
trap 'rm -rf "$work"' EXIT
printf 'frames 1\nquit\n' > "$work/script.txt"
export TESSEL_START_REPORT=1 TESSEL_ANALYTICS=off

# The arguments a command of its kind gets, with DIR as its data folder.
args_for() {
    if [ "$1" = game ]; then echo "--data-dir $2 --size $size --script $work/script.txt"; else echo "--frames 1 --size $size --report"; fi
}

# One run: prints "first-frame-s whole-s peak-first-mib peak-whole-mib".
run_once() {
    local kind=$1 cmd=$2 dir out
    dir=$(mktemp -d "$work/data-XXXXXX")
    out="$dir.out"
    local t0 t1
    t0=$(date +%s%N)
    # shellcheck disable=SC2046
    /usr/bin/time -f 'maxrss %M' -o "$dir.time" $cmd $(args_for "$kind" "$dir") > "$out" 2>&1 || { echo "failed: $cmd" >&2; cat "$out" >&2; exit 1; }
    t1=$(date +%s%N)
    local ff
    ff=$(grep -m1 '^first-frame ' "$out" || true)
    [ -n "$ff" ] || { echo "no first-frame line from: $cmd" >&2; cat "$out" >&2; exit 1; }
    echo "$(echo "$ff" | cut -d' ' -f2) $(( (t1 - t0) / 1000000 )) $(echo "$ff" | cut -d' ' -f3) $(awk '/maxrss/ {print int($2/1024)}' "$dir.time")"
    rm -rf "$dir" "$dir.out" "$dir.time"
}

# One warm-up of each, so the disk cache is the same for both; then alternate.
run_once game "$game" > /dev/null
run_once "$ref_kind" "$ref" > /dev/null
: > "$work/game.txt"; : > "$work/ref.txt"
for ((i = 0; i < runs; i++)); do
    if ((i % 2 == 0)); then
        run_once game "$game" >> "$work/game.txt"; run_once "$ref_kind" "$ref" >> "$work/ref.txt"
    else
        run_once "$ref_kind" "$ref" >> "$work/ref.txt"; run_once game "$game" >> "$work/game.txt"
    fi
done

# hyperfine: whole processes, each on a fresh data folder.
hd="$work/hyperfine-data"
hyperfine -N --style none --warmup 1 --runs "$runs" --export-json "$work/hyperfine.json" \
    --prepare "rm -rf $hd" "$game $(args_for game "$hd")" \
    --prepare "rm -rf $hd" "$ref $(args_for "$ref_kind" "$hd")" > /dev/null

python3 - "$work" "$runs" "$game" "$ref" <<'PY'
import json, statistics, sys
work, runs, game, ref = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4]
def cols(name):
    rows = [list(map(float, l.split())) for l in open(f"{work}/{name}.txt") if l.strip()]
    return [statistics.median(c) for c in zip(*rows)]
g, r = cols("game"), cols("ref")
h = json.load(open(f"{work}/hyperfine.json"))["results"]
print(f"game:      {game}")
print(f"reference: {ref}")
print(f"{runs} alternating runs each (medians), then hyperfine")
print(f"{'':34}{'game':>10}{'reference':>11}{'ratio':>8}")
def row(label, a, b, fmt):
    print(f"{label:34}{fmt.format(a):>10}{fmt.format(b):>11}{a / b:>8.2f}")
row("first frame shown (s)", g[0], r[0], "{:.3f}")
row("whole process (s)", g[1] / 1000, r[1] / 1000, "{:.3f}")
row("hyperfine mean (s)", h[0]["mean"], h[1]["mean"], "{:.3f}")
row("peak memory at first frame (MiB)", g[2], r[2], "{:.0f}")
row("peak memory, whole run (MiB)", g[3], r[3], "{:.0f}")
PY
