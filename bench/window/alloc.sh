#!/usr/bin/env bash
# Managed bytes a window frame allocates, read from the state dump's perf field over two dumps:
# on a still screen (the pause menu open over a new game) and with the autoplay playing.
#
#   bench/window/alloc.sh [GAME]
#
# GAME is the Release build of this tree (src/Tessel/bin/Release/net10.0/Tessel.dll) unless a
# .dll or a published binary is named. Runs at 540x960 under xvfb-run, in temporary data folders.
# Needs xvfb-run and jq.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
bin=${1:-$here/../../src/Tessel/bin/Release/net10.0/Tessel.dll}
run() { # name, extra args, script
  d=$(mktemp -d); echo '{"timeplay": 1}' > $d/prefs.json
  printf "$3" "$d" "$d" > $d/s.txt
  if [[ $bin == *.dll ]]; then cmd="dotnet $bin"; else cmd=$bin; fi
  TESSEL_ADS=off timeout 200 xvfb-run -a -s "-screen 0 1080x1920x24" $cmd --data-dir $d --size 540x960 --leaderboard-url http://127.0.0.1:9 $2 --script $d/s.txt >/dev/null 2>&1
  a=$(jq '.perf.allocatedBytes' $d/a.json); b=$(jq '.perf.allocatedBytes' $d/b.json); fa=$(jq .frame $d/a.json); fb=$(jq .frame $d/b.json)
  echo "$1: $(( (b - a) / (fb - fa) )) B/frame over $((fb - fa)) frames; gc $(jq -c .perf.gc $d/b.json)"
  rm -rf $d
}
run pause "" 'frames 600\nclick pause\nframes 120\ndump %s/a.json\nframes 1800\ndump %s/b.json\nquit\n'
run autoplay "--autoplay --seed 7" 'frames 1200\ndump %s/a.json\nframes 3600\ndump %s/b.json\nquit\n'
