-- Loopback load on the backend's tracking endpoint: posts as the game sends them. Each wrk thread plays for many
-- players at once (its own user ids and run ids), each player going through levels in order: an attempt, ads
-- loaded and shown, now and then a revive, a skip or a rewarded video, and a completion, every event with the
-- player's next number in its run (seq) and the time it was recorded (live: now, give or take the player's
-- sending delay). A post carries one to five of one player's events,
-- mostly five, so every event is new and every post really writes. bench/wrk/tracking.sh runs it against a fresh
-- server and checks the store afterwards; by hand:
--
--   dotnet run -c Release --project src/Sightline.Backend -- --urls http://127.0.0.1:5080 --db /tmp/wrk.db
--   wrk -t4 -c32 -d10s --latency -s bench/wrk/tracking.lua http://127.0.0.1:5080/tracking/event
--
-- At the end it prints "acknowledged N posts M events": posts answered 200, and the events they stored.
-- Any other status, or an event of ours taken for one already stored, stops the run with an error.
--
-- The token is the development one unless SIGHTLINE_BACKEND_TOKEN is set for both sides.

local threads = {}
acked_posts = 0
acked_events = 0

-- thread_id is a global of each thread's own Lua state, set from setup() below.
thread_id = 0

function setup(thread)
  thread:set("thread_id", #threads + 1)
  table.insert(threads, thread)
end

local PLAYERS = 500
local COUNTRIES = { "DE", "US", "BR", "JP", "IN", "FR", "GB", "KR", "MX", "ID" }
local DEVICES = { "Pixel 7", "SM-A536B", "iPhone14,7", "Redmi Note 12", "Desktop" }
local players = {}
local post = 0

-- Each thread of each run plays under its own ids, so a second run on the same database is all new too; wrk
-- runs side by side (one per instance) tell themselves apart by a word after "--" on their command line.
function init(args)
  local run = string.format("%s-%d-%d", args[1] or "wrk", os.time(), thread_id)
  for p = 1, PLAYERS do
    players[p] = {
      uid = string.format("%08x%08x%016x", thread_id, p, os.time()),
      session = string.format("%s-%d", run, p),
      country = COUNTRIES[(p % #COUNTRIES) + 1],
      device = DEVICES[(p % #DEVICES) + 1],
      seq = 0,
      level = 1,
      step = 0,
      -- Its queue sends what it records up to three seconds late.
      lag = (p * 37) % 3000,
      time = 0,
    }
  end
  clock = os.time() * 1000
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/json"
  wrk.headers["Vantry-Token"] = os.getenv("SIGHTLINE_BACKEND_TOKEN") or "sightline-dev-token"
end

-- The time of the thread's players: live play, a quarter of a millisecond per post (about what a thread sends).
clock = 0

-- What a player records next while playing through the levels: name and value.
local function next_event(p)
  p.step = p.step + 1
  local level = string.format("level_%02d", p.level)
  local s = p.step
  if s == 1 then return "level_attempts_" .. p.level, level end
  if s == 2 then return "loaded_interstitial", "admob" end
  if s == 3 and p.seq % 3 == 0 then return "revive_level_" .. p.level, level end
  if s == 3 and p.seq % 7 == 0 then return "skip_level_" .. p.level, level end
  if s == 3 then return "level_time", tostring(20 + p.seq % 90) end
  if s == 4 then return "impression_interstitial", "admob" end
  if s == 5 and p.seq % 4 == 0 then return "video_reward_received", "coins" end
  p.step = 0
  local finished = p.level
  p.level = p.level % 40 + 1
  return "completed_level_" .. finished, level
end

function request()
  post = post + 1
  clock = clock + 0.25
  local p = players[(post % PLAYERS) + 1]
  local count = (post % 8 == 0) and (post % 4 + 1) or 5
  local events = {}
  for k = 1, count do
    local name, value = next_event(p)
    p.seq = p.seq + 1
    p.time = math.max(p.time + 1, math.floor(clock) - p.lag)
    events[k] = string.format(
      '{"eventName":"%s","value":"%s","timeInMs":%d,"id":"%s","cfgId":"default_v1","appVersion":"1.0-7","seq":%d}',
      name, value, p.time, p.session, p.seq)
  end
  local body = string.format(
    '{"bundleId":"com.vantry.sightline","country":"%s","device":"%s","platform":"Android","vtUid":"%s",'
      .. '"osVersion":"Android 14","vtSdkVersion":"1.0.0","subMessages":[%s]}',
    p.country, p.device, p.uid, table.concat(events, ","))
  return wrk.format(nil, nil, nil, body)
end

function response(status, headers, body)
  if status ~= 200 then
    error("tracking post answered " .. status .. ": " .. body)
  end
  local stored, duplicates = string.match(body, '"stored":(%d+),"duplicates":(%d+)')
  if stored == nil or duplicates ~= "0" then
    error("a new event was taken for one already stored: " .. body)
  end
  acked_posts = acked_posts + 1
  acked_events = acked_events + tonumber(stored)
end

function done(summary, latency, requests)
  local posts, events = 0, 0
  for _, thread in ipairs(threads) do
    posts = posts + thread:get("acked_posts")
    events = events + thread:get("acked_events")
  end
  io.write(string.format("acknowledged %d posts %d events\n", posts, events))
end
