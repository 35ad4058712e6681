-- Loopback load on the backend's tracking endpoint: five-event posts as the game sends them, every event new
-- (each thread counts its own time stamps), so every post really writes.
--
--   dotnet run -c Release --project src/Sightline.Backend -- --urls http://127.0.0.1:5080 --db /tmp/wrk.db
--   wrk -t4 -c8 -d10s -s bench/wrk/tracking.lua http://127.0.0.1:5080/tracking/event
--
-- The token is the development one unless SIGHTLINE_BACKEND_TOKEN is set for both sides.

local counter = 0
local next_thread = 0

-- thread_id is a global of each thread's own Lua state, set from setup() below.
thread_id = 0

function setup(thread)
  next_thread = next_thread + 1
  thread:set("thread_id", next_thread)
end

function init(args)
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/json"
  wrk.headers["Vantry-Token"] = os.getenv("SIGHTLINE_BACKEND_TOKEN") or "sightline-dev-token"
end

function request()
  local events = {}
  for k = 1, 5 do
    counter = counter + 1
    events[k] = string.format(
      '{"eventName":"level_attempts_3","value":"level_03","timeInMs":%d,"id":"wrk-session-%d","cfgId":"default_v1","appVersion":"1.0-7"}',
      1700000000000 + counter, thread_id)
  end
  local body = '{"bundleId":"com.vantry.sightline","country":"DE","device":"Desktop","platform":"Android",'
    .. '"vtUid":"0123456789abcdef0123456789abcdef","osVersion":"Linux","vtSdkVersion":"1.0.0","subMessages":['
    .. table.concat(events, ",") .. ']}'
  return wrk.format(nil, nil, nil, body)
end

-- Any status but 200 means the run measured the wrong thing.
function response(status, headers, body)
  if status ~= 200 then
    error("tracking post answered " .. status .. ": " .. body)
  end
end
