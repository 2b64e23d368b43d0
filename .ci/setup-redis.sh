#!/usr/bin/env bash
# Installs redis-server for the leaderboard's Redis store tests. It starts nothing: the tests
# start a redis-server of their own on a free port and stop it when they end, so they never
# write to a Redis that merely answers on 6379.
set -euo pipefail

if ! command -v redis-server >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq redis-server >/dev/null
fi
echo "redis-server: $(command -v redis-server)"
