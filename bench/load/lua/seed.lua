-- Seeding for the leaderboard scenario.
-- register: every answer's credential is appended to $HASHES (one a line).
-- report: each thread walks its share of $HASHES once, reporting a random score to board "best";
--         past its share it reports score 0, which changes nothing.
-- Usage: wrk ... -s seed.lua URL -- register|report

local counter = 0

function setup(thread)
   thread:set("index", counter)
   counter = counter + 1
end

function init(args)
   mode = args[1]
   math.randomseed(index * 7919 + 17)
   if mode == "register" then
      out = io.open(os.getenv("HASHES"), "a")
      body = '{"authHash":"00000000000000000000000000000000"}'
   else
      local count = tonumber(os.getenv("THREADS"))
      hashes = {}
      local n = 0
      for hash in io.lines(os.getenv("HASHES")) do
         if n % count == index then table.insert(hashes, hash) end
         n = n + 1
      end
      cursor = 0
   end
end

function request()
   if mode == "register" then
      return wrk.format("POST", "/api/register/guest", { ["Content-Type"] = "application/json" }, body)
   end
   cursor = cursor + 1
   local hash = hashes[(cursor - 1) % #hashes + 1]
   local score = cursor <= #hashes and math.random(0, 100000) or 0
   return wrk.format("POST", "/api/leaderboard/report", { ["Content-Type"] = "application/json" },
      '{"authHash":"' .. hash .. '","leaderboardId":"best","score":' .. score .. '}')
end

function response(status, headers, body)
   if mode == "register" and status == 200 then
      local hash = body:match('"authHash":"(%x+)"')
      if hash then out:write(hash, "\n") end
   end
end
