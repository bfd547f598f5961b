-- One game call, cycled over the accounts in $HASHES (one hash a line).
-- Usage: wrk ... -s calls.lua URL -- PATH [EXTRA_JSON_MEMBERS]
-- Each thread takes every n-th account, so the accounts' load is even.

local threads = {}
local counter = 0

function setup(thread)
   thread:set("index", counter)
   counter = counter + 1
   table.insert(threads, thread)
end

function init(args)
   local path = args[1]
   local extra = args[2] or ""
   local count = tonumber(os.getenv("THREADS"))
   local requests = {}
   local n = 0
   for hash in io.lines(os.getenv("HASHES")) do
      if n % count == index then
         local body = '{"authHash":"' .. hash .. '"' .. extra .. '}'
         table.insert(requests, wrk.format("POST", path, { ["Content-Type"] = "application/json" }, body))
      end
      n = n + 1
   end
   cursor = 0
   total = #requests
   pool = requests
end

function request()
   cursor = cursor % total + 1
   return pool[cursor]
end

function done(summary, latency, requests)
   local seconds = summary.duration / 1e6
   io.write(string.format("RESULT rps=%.0f p50_ms=%.3f p99_ms=%.3f requests=%d non2xx=%d socket_errors=%d\n",
      summary.requests / seconds, latency:percentile(50) / 1000, latency:percentile(99) / 1000,
      summary.requests, summary.errors.status,
      summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
end
