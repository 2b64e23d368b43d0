-- Fills players 0 .. N-1 once each through getTop, spread over wrk's threads, then stops.
-- wrk -s fill.lua URL -- PLAYERS THREADS
local made = 0

function setup(thread)
  thread:set("tid", made)
  made = made + 1
end

function init(args)
  players = tonumber(args[1])
  threads = tonumber(args[2])
  next_id = tid
  expected = math.max(0, math.ceil((players - tid) / threads))
  answered = 0
  math.randomseed(1000 + tid)
  -- wrk calls request() once in its first thread to check the script, and never sends that one.
  checking = tid == 0
  if expected == 0 then wrk.thread:stop() end
end

function request()
  if checking then
    checking = false
    return wrk.format("GET", "/healthz")
  end
  if next_id >= players then
    -- Every id of this thread is sent; keep the connections busy until the answers are in.
    return wrk.format("GET", "/healthz")
  end
  local body = string.format("device_id=player-%06d&bestscore=%d", next_id, math.random(0, 999999))
  next_id = next_id + threads
  return wrk.format("POST", "/api/leaderboards/getTop",
    { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
end

-- A thread that has sent all its ids only waits for their answers: it checks in rarely.
function delay()
  if next_id >= players then return 20 end
  return 0
end

function response(status, headers, body)
  if #body > 20 or status ~= 200 then
    answered = answered + 1
  end
  if answered >= expected then wrk.thread:stop() end
end

function done(summary, latency, requests)
  io.write(string.format("fill: %d requests, %d not 2xx, %d socket errors\n", summary.requests, summary.errors.status,
    summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
end
