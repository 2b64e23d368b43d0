-- The requests of bench/leaderboard/load.sh, for wrk. Two modes:
--
-- wrk -s load.lua URL -- fill PLAYERS THREADS DIR
--   Fills players 0 .. N-1 once each through getTop, spread over wrk's threads. A thread whose
--   players have all been answered writes a file named after it into DIR holding the number of
--   refused requests; the caller stops wrk when every thread has (this wrk cannot stop itself).
-- wrk -s load.lua URL -- mix PLAYERS RATE CONNECTIONS [healthz]
--   A steady mix: getTop for a random player with a random score, and 1 in 20 requests an
--   updateName (or only /healthz). Each connection waits a random pause (mean CONNECTIONS/RATE s)
--   after every answer, so the connections together send about RATE requests a second.
-- wrk -s load.lua URL -- one PLAYERS [healthz]
--   getTop for a random player with a random score (or only /healthz), each request sent as soon
--   as the last answer came, no updateName: what one request costs.
local made = 0

function setup(thread)
  thread:set("tid", made)
  made = made + 1
end

function report_done()
  local file = io.open(done_dir .. "/" .. tid, "w")
  file:write(refused, "\n")
  file:close()
end

local form = { ["Content-Type"] = "application/x-www-form-urlencoded" }

function init(args)
  filling = args[1] == "fill"
  players = tonumber(args[2])
  if filling then
    threads = tonumber(args[3])
    next_id = tid
    expected = math.max(0, math.ceil((players - tid) / threads))
    answered = 0
    refused = 0
    done_dir = args[4]
    -- wrk calls request() once in its first thread to check the script, and never sends that one.
    checking = tid == 0
    math.randomseed(1000 + tid)
    if expected == 0 then report_done() end
  elseif args[1] == "one" then
    pause_ms = 0
    healthz = args[3] == "healthz"
    only_scores = true
    math.randomseed(7919 * (tid + 1))
  else
    pause_ms = tonumber(args[4]) * 1000 / tonumber(args[3])
    healthz = args[5] == "healthz"
    math.randomseed(7919 * (tid + 1))
  end
  -- Only the fill reads answers; without this function wrk does not copy every body into Lua,
  -- which would cost the generator time in proportion to the answer's length.
  if not filling then response = nil end
end

function delay()
  if not filling then
    if pause_ms == 0 then return 0 end
    return math.random(0, math.floor(2 * pause_ms))
  end
  -- A thread that has sent all its ids only waits for their answers: it checks in rarely.
  if next_id >= players then return 20 end
  return 0
end

local function fill_request()
  if checking or next_id >= players then
    checking = false
    return wrk.format("GET", "/healthz")
  end
  local body = string.format("device_id=player-%06d&bestscore=%d", next_id, math.random(0, 999999))
  next_id = next_id + threads
  return wrk.format("POST", "/api/leaderboards/getTop", form, body)
end

local function mixed_request()
  if healthz then
    return wrk.format("GET", "/healthz")
  end
  local id = string.format("player-%06d", math.random(0, players - 1))
  if not only_scores and math.random(1, 20) == 1 then
    return wrk.format("PUT", "/api/leaderboards/updateName", { ["Content-Type"] = "application/json" },
      string.format('{"device_id":"%s","name":"Name %d"}', id, math.random(0, 9999)))
  end
  return wrk.format("POST", "/api/leaderboards/getTop", form,
    string.format("device_id=%s&bestscore=%d", id, math.random(0, 999999)))
end

function request()
  if filling then return fill_request() end
  return mixed_request()
end

function response(status, headers, body)
  if not filling then return end
  -- getTop answers are long JSON, /healthz says "Healthy".
  if #body > 20 or status ~= 200 then
    answered = answered + 1
    if status ~= 200 then refused = refused + 1 end
    if answered == expected then report_done() end
  end
end

function done(summary, latency, requests)
  local seconds = summary.duration / 1e6
  io.write(string.format("requests %d in %.1f s (%.0f/s), %d not 2xx, %d socket errors\n", summary.requests, seconds,
    summary.requests / seconds, summary.errors.status,
    summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
  io.write(string.format("latency ms: median %.3f  p99 %.3f  p99.9 %.3f  max %.3f\n", latency:percentile(50) / 1000,
    latency:percentile(99) / 1000, latency:percentile(99.9) / 1000, latency.max / 1000))
end
