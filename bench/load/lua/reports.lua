-- Leaderboard reports at a bounded rate beside another load: each connection waits $DELAY_MS
-- between its requests. Random accounts of $HASHES, random scores up to 100,000, board "best".

local counter = 0
local threads = {}

function setup(thread)
   thread:set("index", counter)
   counter = counter + 1
   table.insert(threads, thread)
end

function init(args)
   math.randomseed(index * 104729 + 3)
   hashes = {}
   for hash in io.lines(os.getenv("HASHES")) do table.insert(hashes, hash) end
   pause = tonumber(os.getenv("DELAY_MS"))
end

function delay()
   return pause
end

function request()
   local hash = hashes[math.random(1, #hashes)]
   return wrk.format("POST", "/api/leaderboard/report", { ["Content-Type"] = "application/json" },
      '{"authHash":"' .. hash .. '","leaderboardId":"best","score":' .. math.random(0, 100000) .. '}')
end

function done(summary, latency, requests)
   local seconds = summary.duration / 1e6
   io.write(string.format("RESULT rps=%.0f p50_ms=%.3f p99_ms=%.3f requests=%d non2xx=%d socket_errors=%d\n",
      summary.requests / seconds, latency:percentile(50) / 1000, latency:percentile(99) / 1000,
      summary.requests, summary.errors.status,
      summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
end
