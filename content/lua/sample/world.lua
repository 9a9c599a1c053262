-- The world page: the sample scene's floor mirrors the shapes, a ball wades through a pool leaving rings and
-- through a fog area that turns the air amber; the script makes the tall pillar see-through with the occlusion
-- shader once the page runs, and gives it back its own shaders later.
local status = require "sample.status"

local world = {}
local seconds = 0
local state = 0

function world.show()
  status.show("World", "reflection, water waves, area fog and a light map")
end

function world.update(dt)
  seconds = seconds + dt
  local pillar = LuaScreen.WorldPillar
  if pillar == nil then return end
  if state == 0 and seconds > 0.5 then
    RenderAPI.SetObjectTransparent(pillar, 0.45, false)
    ReleaseLogger.Log("Lua", 3, "Sample", "world: pillar see-through")
    state = 1
  elseif state == 1 and seconds > 20 then
    RenderAPI.ResumeObjectTransparent(pillar)
    ReleaseLogger.Log("Lua", 3, "Sample", "world: pillar restored")
    state = 2
  end
end

-- the moments the page photographs, by its own frame count ("world_<name>.png" in the data folder's "photo")
world.photos = { [120] = "world" }

return world
