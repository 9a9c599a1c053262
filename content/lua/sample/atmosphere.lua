-- The atmosphere page: the scene's fog controller over a long field of instanced grass, an area fog volume that the
-- walker crosses (its reddish fog blends in while the walker is inside), and the walker's projected shadow, which
-- the script makes here with the shadow camera drawing the "Hero" layer.
local status = require "sample.status"

local atmosphere = {}
local made = false

function atmosphere.show()
  status.show("Atmosphere", "fog, an area fog volume, grass and a projected shadow")
end

function atmosphere.update(dt)
  if made then return end
  local walker = LuaScreen.AtmosphereWalker
  if walker == nil then return end
  ShadowProjector.Create(walker)
  local sp = ShadowProjector.s_instance
  if sp ~= nil and sp._camera ~= nil then
    -- layer 8 is "Hero"
    sp._camera.cullingMask = 256
  end
  made = true
  ReleaseLogger.Log("Lua", 3, "Sample", "atmosphere: projected shadow on")
end

-- the moments the page photographs, by its own frame count ("atmosphere_<name>.png" in the data folder's "photo")
atmosphere.photos = { [120] = "fog" }

return atmosphere
