#!/usr/bin/env bash
# A long autoplay in the window beside the empty window, each on a virtual display of its own,
# run at the same time for the same length. Prints, for each: frames per second and process CPU
# per frame (all threads, the software renderer's included) after the first minute, and resident
# memory at one minute, mid-run and at the end, with the game's figures as ratios to the empty
# window's. The game's frame counts and its own frame times come from the state dump's perf field,
# dumped once a minute.
#
#   bench/soak/window_soak.sh [-m MINUTES] [-z WxH] [-g "GAME COMMAND"] [-e "EMPTY COMMAND"]
#
# GAME defaults to the Release build of this tree (dotnet .../Tessel.dll), EMPTY to the empty
# window bench program's; either may be a published binary. Commands are split at spaces.
set -euo pipefail
minutes=10 size=540x960 game="" empty=""
while getopts "m:z:g:e:" o; do
  case $o in
    m) minutes=$OPTARG ;; z) size=$OPTARG ;; g) game=$OPTARG ;; e) empty=$OPTARG ;;
    *) echo "usage: $0 [-m MINUTES] [-z WxH] [-g GAME] [-e EMPTY]" >&2; exit 2 ;;
  esac
done
root=$(cd "$(dirname "$0")/../.." && pwd)
[[ -n $game ]] || game="dotnet $root/src/Tessel/bin/Release/net10.0/Tessel.dll"
[[ -n $empty ]] || empty="dotnet $root/bench/Tessel.EmptyWindow/bin/Release/net10.0/Tessel.EmptyWindow.dll"
seconds=$(( minutes * 60 ))
work=$(mktemp -d "${TMPDIR:-/tmp}/tessel-window-soak-XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/data" "$work/dumps"
echo '{"timeplay": 1}' > "$work/data/prefs.json"
for ((i = 1; i <= minutes; i++)); do printf 'wait 60\ndump %s/dumps/%03d.json\n' "$work" "$i"; done > "$work/script.txt"
export TESSEL_ADS=off

# Utime + stime of a process, in clock ticks.
ticks() { awk '{print $14 + $15}' "/proc/$1/stat" 2>/dev/null || echo 0; }
rss() { awk '/^VmRSS/ {print int($2 / 1024)}' "/proc/$1/status" 2>/dev/null || echo 0; }
# The process under xvfb-run whose command line holds $2.
child() {
  local pid
  for _ in $(seq 1 100); do
    pid=$(pgrep -n -f -- "$2" || true)
    [[ -n $pid && $(cat /proc/$pid/comm 2>/dev/null) != xvfb-run ]] && { echo "$pid"; return; }
    sleep 0.2
  done
}

# shellcheck disable=SC2086
xvfb-run -a -s "-screen 0 1080x1920x24" $empty --seconds $((seconds + 5)) --size "$size" > "$work/empty.txt" &
# shellcheck disable=SC2086
xvfb-run -a -s "-screen 0 1080x1920x24" $game --data-dir "$work/data" --size "$size" --seed 7 --autoplay --script "$work/script.txt" > "$work/game.txt" 2>&1 &
epid=$(child e "EmptyWindow.*--seconds $((seconds + 5))")
gpid=$(child g "$work/data")
hz=$(getconf CLK_TCK)
declare -A at
sample() { at[$1,e,rss]=$(rss "$epid"); at[$1,g,rss]=$(rss "$gpid"); at[$1,e,cpu]=$(ticks "$epid"); at[$1,g,cpu]=$(ticks "$gpid"); }
sleep 60; sample first
sleep $(( seconds / 2 - 60 )); sample mid
sleep $(( seconds / 2 - 5 )); sample end
# The last minute's dump, then the game is closed as a stop signal closes it.
for _ in $(seq 1 150); do [[ -e $work/dumps/$(printf %03d "$minutes").json ]] && break; sleep 0.2; done
kill "$gpid" 2>/dev/null || true
wait || true

# The game's frames between the first dump (one minute) and the last.
first=$(ls "$work/dumps" | head -1) last=$(ls "$work/dumps" | tail -1)
f1=$(jq .perf.frames "$work/dumps/$first") f2=$(jq .perf.frames "$work/dumps/$last")
span=$(( 10#${last%.json} - 10#${first%.json} ))
gfps=$(echo "scale=2; ($f2 - $f1) / ($span * 60)" | bc)
gcpu=$(echo "scale=2; (${at[end,g,cpu]} - ${at[first,g,cpu]}) * 1000 / $hz / ($gfps * ($seconds - 65))" | bc)
read -r _ _ _ efps _ < "$work/empty.txt"
ecpu=$(echo "scale=2; (${at[end,e,cpu]} - ${at[first,e,cpu]}) * 1000 / $hz / ($efps * ($seconds - 65))" | bc)
printf '%-8s %8s %14s %10s %10s %10s\n' "" fps "cpu ms/frame" "rss 1 min" "rss mid" "rss end"
printf '%-8s %8s %14s %10s %10s %10s\n' empty "$efps" "$ecpu" "${at[first,e,rss]}" "${at[mid,e,rss]}" "${at[end,e,rss]}"
printf '%-8s %8s %14s %10s %10s %10s\n' game "$gfps" "$gcpu" "${at[first,g,rss]}" "${at[mid,g,rss]}" "${at[end,g,rss]}"
printf '%-8s %8s %14s %10s %10s %10s\n' ratio "$(echo "scale=2; $gfps / $efps" | bc)" "$(echo "scale=2; $gcpu / $ecpu" | bc)" \
  "$(echo "scale=2; ${at[first,g,rss]} / ${at[first,e,rss]}" | bc)" "$(echo "scale=2; ${at[mid,g,rss]} / ${at[mid,e,rss]}" | bc)" \
  "$(echo "scale=2; ${at[end,g,rss]} / ${at[end,e,rss]}" | bc)"
echo "game perf at the end: $(jq -c .perf "$work/dumps/$last")"
echo "game autoplay: $(jq -c .autoplay "$work/dumps/$last")"
