#!/usr/bin/env bash
# What a frame of the game costs in the window, against an empty window of the same size.
# Runs, alternating and under one virtual display, the empty window and the game (playing itself,
# on the game-over screen, with the pause menu open) at 540x960 and 1080x1920, ROUNDS times, and
# prints per case the median fps, process CPU per frame (all threads, the software renderer's
# included), p99 frame interval and each one's ratio to the empty window's, then the game's CPU
# per frame by thread group (main thread, llvmpipe's threads, JIT, GC, the rest).
#   bench/window/frames.sh [-s SECONDS] [-w WARMUP] [-r ROUNDS] [-l BUSY_LOOPS] [-c "play gameover pause"] [-z SIZES]
# -w S lets the game run S more seconds before its count starts (the JIT settles early in a run).
# -l N keeps N busy loops running beside both sides for the whole run (a loaded machine).
# -b DIR also runs each case with the build of another checkout at DIR (its bench built there
# beforehand), in the same rounds: its rows are named CASE@b.
set -euo pipefail
seconds=10 warmup=0 rounds=2 load=0 cases="play gameover pause" sizes="540x960 1080x1920" other=
while getopts "s:w:r:l:c:z:b:" o; do
  case $o in
    s) seconds=$OPTARG ;; w) warmup=$OPTARG ;; r) rounds=$OPTARG ;; l) load=$OPTARG ;; c) cases=$OPTARG ;; z) sizes=$OPTARG ;; b) other=$(cd "$OPTARG" && pwd) ;;
    *) echo "usage: $0 [-s SECONDS] [-w WARMUP] [-r ROUNDS] [-l BUSY_LOOPS] [-c CASES] [-z SIZES] [-b DIR]" >&2; exit 2 ;;
  esac
done
root=$(cd "$(dirname "$0")/../.." && pwd)
if [[ -z "${FRAMES_UNDER_XVFB:-}" ]]; then
  dotnet build "$root/bench/Tessel.Benchmarks" -c Release -v q -nologo >/dev/null
  dotnet build "$root/bench/Tessel.EmptyWindow" -c Release -v q -nologo >/dev/null
  FRAMES_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1080x1920x24" "$0" "$@"
fi

export TESSEL_ADS=off TESSEL_ANALYTICS=off
bench="$root/bench/Tessel.Benchmarks/bin/Release/net10.0/Tessel.Benchmarks.dll"
benches=("$bench") labels=("")
if [[ -n "$other" ]]; then benches+=("$other/bench/Tessel.Benchmarks/bin/Release/net10.0/Tessel.Benchmarks.dll") labels+=("@b"); fi
empty="$root/bench/Tessel.EmptyWindow/bin/Release/net10.0/Tessel.EmptyWindow.dll"
out=$(mktemp -d)
loops=()
stop() { for p in "${loops[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$out"; }
trap stop EXIT
for ((i = 0; i < load; i++)); do (while :; do :; done) & loops+=($!); done

# One line "frames F fps X cpu-ms-per-frame C p99-frame-ms P rss-mib R" per run, kept by case and size.
for ((round = 1; round <= rounds; round++)); do
  for size in $sizes; do
    dotnet "$empty" --seconds "$seconds" --size "$size" >>"$out/empty-$size"
    for c in $cases; do
      for k in "${!benches[@]}"; do
        dotnet "${benches[$k]}" window frames "$c" --seconds "$seconds" --warmup "$warmup" --size "$size" 2>/dev/null | grep '^frames ' >>"$out/$c${labels[$k]}-$size" || true
      done
    done
  done
done

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
field() { awk -v k="$2" '{ for (i = 1; i < NF; i++) if ($i == k) print $(i + 1) }' "$1" | median; }
echo "seconds $seconds, warmup $warmup, rounds $rounds, busy loops $load${other:+, @b: $other}"
all=""
for c in $cases; do for l in "${labels[@]}"; do all+=" $c$l"; done; done
printf '%-10s %-10s %7s %7s %9s %9s %8s %8s\n' case size fps x-fps cpu-ms x-cpu p99-ms x-p99
for size in $sizes; do
  e="$out/empty-$size"
  ef=$(field "$e" fps) ec=$(field "$e" cpu-ms-per-frame) ep=$(field "$e" p99-frame-ms)
  printf '%-10s %-10s %7.1f %7s %9.2f %9s %8.1f %8s\n' empty "$size" "$ef" 1.00 "$ec" 1.00 "$ep" 1.00
  for c in $all; do
    f="$out/$c-$size"
    [[ -s "$f" ]] || { echo "$c $size: no figures" >&2; continue; }
    cf=$(field "$f" fps) cc=$(field "$f" cpu-ms-per-frame) cp=$(field "$f" p99-frame-ms)
    printf '%-10s %-10s %7.1f %7.2f %9.2f %9.2f %8.1f %8.2f\n' "$c" "$size" "$cf" "$(echo "$cf / $ef" | bc -l)" \
      "$cc" "$(echo "$cc / $ec" | bc -l)" "$cp" "$(echo "$cp / $ep" | bc -l)"
  done
done
echo
echo "the game's CPU ms per frame by thread group (medians)"
printf '%-10s %-10s %7s %9s %7s %7s %7s\n' case size main llvmpipe jit gc other
for size in $sizes; do
  for c in $all; do
    f="$out/$c-$size"
    [[ -s "$f" ]] || continue
    printf '%-10s %-10s %7.2f %9.2f %7.2f %7.2f %7.2f\n' "$c" "$size" "$(field "$f" main)" "$(field "$f" llvmpipe)" \
      "$(field "$f" jit)" "$(field "$f" gc)" "$(field "$f" other)"
  done
done
