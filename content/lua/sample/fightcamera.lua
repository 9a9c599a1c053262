-- The fight camera page: the fight itself is scripted by frame in the program; the page only keeps the start
-- screen's post effects (its warm camera tint and radial blur) out of the fight's view.
local fightcamera = {}

function fightcamera.show()
  ReleaseLogger.Log("Lua", 3, "Sample", "fightcamera: the fight is scripted by frame; no screen over the scene")
end

function fightcamera.update(dt) end

-- the moments the page photographs, by its own frame count ("fightcamera_<name>.png" in the data folder's "photo")
fightcamera.photos = { [70] = "ready", [180] = "lock", [320] = "run", [400] = "skill", [480] = "shake" }

return fightcamera
