-- Loopback load on the backend's tracking endpoint: five-event posts as the game sends them, every event new
-- (each thread counts its own time stamps), so every post really writes. bench/wrk/tracking.sh runs it against
-- a fresh server and checks the store afterwards; by hand:
--
--   dotnet run -c Release --project src/Sightline.Backend -- --urls http://127.0.0.1:5080 --db /tmp/wrk.db
--   wrk -t4 -c32 -d10s --latency -s bench/wrk/tracking.lua http://127.0.0.1:5080/tracking/event
--
-- At the end it prints "acknowledged N posts": posts answered 200 with all five events stored.
--
-- The token is the development one unless SIGHTLINE_BACKEND_TOKEN is set for both sides.

local counter = 0
local next_thread = 0
local threads = {}
acked = 0

-- thread_id is a global of each thread's own Lua state, set from setup() below.
thread_id = 0

function setup(thread)
  next_thread = next_thread + 1
  thread:set("thread_id", next_thread)
  table.insert(threads, thread)
end

-- Each thread of each run sends under its own session id, so a second run on the same database is all new too;
-- wrk runs side by side (one per instance) tell themselves apart by a word after "--" on their command line.
session = ""

function init(args)
  session = string.format("wrk-%s-%d-%d", args[1] or "", os.time(), thread_id)
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/json"
  wrk.headers["Vantry-Token"] = os.getenv("SIGHTLINE_BACKEND_TOKEN") or "sightline-dev-token"
end

function request()
  local events = {}
  for k = 1, 5 do
    counter = counter + 1
    events[k] = string.format(
      '{"eventName":"level_attempts_3","value":"level_03","timeInMs":%d,"id":"%s","cfgId":"default_v1","appVersion":"1.0-7"}',
      1700000000000 + counter, session)
  end
  local body = '{"bundleId":"com.vantry.sightline","country":"DE","device":"Desktop","platform":"Android",'
    .. '"vtUid":"0123456789abcdef0123456789abcdef","osVersion":"Linux","vtSdkVersion":"1.0.0","subMessages":['
    .. table.concat(events, ",") .. ']}'
  return wrk.format(nil, nil, nil, body)
end

-- Any status but 200, or a new event taken for a duplicate, means the run measured the wrong thing.
function response(status, headers, body)
  if status ~= 200 then
    error("tracking post answered " .. status .. ": " .. body)
  end
  if not string.find(body, '"stored":5,', 1, true) then
    error("tracking post did not store its five new events: " .. body)
  end
  acked = acked + 1
end

function done(summary, latency, requests)
  local total = 0
  for _, thread in ipairs(threads) do
    total = total + thread:get("acked")
  end
  io.write(string.format("acknowledged %d posts\n", total))
end
