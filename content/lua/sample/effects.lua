-- The effects page: the sample actor walks a circle while the script plays the two common effects over its head
-- in turn (each lives a second where it was played), then greys the picture with the camera's colour filter.
local status = require "sample.status"

local effects = {}
local seconds = 0
local next = 0
local played = 0
-- colourful off, grey on, no mask; the six ratios neutral (thousandths)
local GREY = "0,1,0,1000,1000,1000,1000,1000,1000"

function effects.show()
  status.show("Effects", "common effects on the sample actor, grey filter after 1 s")
  if LuaScreen.EffectActor == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample actor: no effects")
  end
end

function effects.update(dt)
  seconds = seconds + dt
  local actor = LuaScreen.EffectActor
  if actor == nil then return end
  local ctrl = actor.actorEffectCtrl
  if ctrl ~= nil and seconds >= next then
    if played % 2 == 0 then ctrl:PlayImmuneEffect() else ctrl:PlayXiShouEffect() end
    played = played + 1
    next = next + 0.4
  end
  local kenko = LuaScreen.Kenko
  if kenko ~= nil and seconds >= 1 and not kenko.enabled then
    kenko:SetFilterValue(GREY)
    kenko.enabled = true
    ReleaseLogger.Log("Lua", 3, "Sample", "effects: " .. played .. " played, grey filter on")
  end
end

-- the moments the page photographs, by its own frame count ("effects_<name>.png" in the data folder's "photo")
effects.photos = { [40] = "effect", [120] = "grey" }

return effects
