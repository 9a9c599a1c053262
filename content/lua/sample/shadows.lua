-- The shadows page: the shadow level set by the script, the sample actor walking a circle with a real shadow and
-- an after-image trail the script plays, and a post beside it with a blob shadow under its foot.
local status = require "sample.status"

local shadows = {}
local started = false

function shadows.show()
  status.show("Shadows", "real shadows, a blob shadow and an after-image")
  -- level 2: soft sun shadows on a medium map, the distance between 18 and 50 by the zoom
  ShadowSetting.SetShadowLevel(2, 18, 50, false)
end

function shadows.update(dt)
  if started then return end
  local actor = LuaScreen.ShadowActor
  if actor == nil then return end
  actor.GhostEffect:PlayGhostEffect(actor, 0)
  started = true
  ReleaseLogger.Log("Lua", 3, "Sample", "shadows: after-image on")
end

-- the moments the page photographs, by its own frame count ("shadows_<name>.png" in the data folder's "photo")
shadows.photos = { [90] = "shadows" }

return shadows
