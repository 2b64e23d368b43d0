-- A steady mix for wrk: getTop for a random player with a random score, and 1 in 20 requests
-- an updateName. Each connection waits a random pause (mean CONNECTIONS/RATE s) after every
-- answer, so the connections together send about RATE requests a second.
-- wrk -s mixed.lua URL -- PLAYERS RATE CONNECTIONS [healthz]
local made = 0

function setup(thread)
  thread:set("tid", made)
  made = made + 1
end

function init(args)
  players = tonumber(args[1])
  pause_ms = tonumber(args[3]) * 1000 / tonumber(args[2])
  healthz = args[4] == "healthz"
  math.randomseed(7919 * (tid + 1))
end

function delay()
  return math.random(0, math.floor(2 * pause_ms))
end

function request()
  if healthz then
    return wrk.format("GET", "/healthz")
  end
  local id = string.format("player-%06d", math.random(0, players - 1))
  if math.random(1, 20) == 1 then
    return wrk.format("PUT", "/api/leaderboards/updateName", { ["Content-Type"] = "application/json" },
      string.format('{"device_id":"%s","name":"Name %d"}', id, math.random(0, 9999)))
  end
  return wrk.format("POST", "/api/leaderboards/getTop", { ["Content-Type"] = "application/x-www-form-urlencoded" },
    string.format("device_id=%s&bestscore=%d", id, math.random(0, 999999)))
end

function done(summary, latency, requests)
  local seconds = summary.duration / 1e6
  io.write(string.format("requests %d in %.1f s (%.0f/s), %d not 2xx, %d socket errors\n", summary.requests, seconds,
    summary.requests / seconds, summary.errors.status,
    summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
  io.write(string.format("latency ms: median %.3f  p99 %.3f  p99.9 %.3f  max %.3f\n", latency:percentile(50) / 1000,
    latency:percentile(99) / 1000, latency:percentile(99.9) / 1000, latency.max / 1000))
end
