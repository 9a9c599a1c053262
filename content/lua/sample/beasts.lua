-- The beasts page: the stage made the sample monsters ahead, the hero's divine beast (which died once and revived)
-- and its pet; the page names them and has the beast stand again every few seconds.
local status = require "sample.status"

local beasts = {}
local seconds = 0

function beasts.show()
  status.show("Beasts", "the sample hero with its divine beast (purple) and its pet (white)")
end

function beasts.update(dt)
  seconds = seconds + dt
  if seconds < 3 then return end
  seconds = 0
  local beast = LevelActorMgr.Instance:GetActor(9202)
  if beast ~= nil then beast:Stand() end
end

-- the moments the page photographs, by its own frame count ("beasts_<name>.png" in the data folder's "photo")
beasts.photos = { [60] = "beasts", [200] = "stand" }

return beasts
