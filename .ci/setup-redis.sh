#!/usr/bin/env bash
# Installs redis-server and starts it on 127.0.0.1:6379 for the leaderboard's Redis store tests.
set -euo pipefail

if ! command -v redis-server >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq redis-server >/dev/null
fi

if redis-cli -h 127.0.0.1 -p 6379 ping 2>/dev/null | grep -q PONG; then
    echo "redis-server already answers on 127.0.0.1:6379"
    exit 0
fi

redis-server --bind 127.0.0.1 --port 6379 --daemonize yes --save '' --appendonly no \
    --logfile /tmp/tessel-redis.log

for _ in $(seq 1 50); do
    if redis-cli -h 127.0.0.1 -p 6379 ping 2>/dev/null | grep -q PONG; then
        echo "redis-server answers on 127.0.0.1:6379"
        exit 0
    fi
    sleep 0.2
done
echo "redis-server did not answer on 127.0.0.1:6379; see /tmp/tessel-redis.log" >&2
exit 1
