-- The fight camera page: the fight itself is scripted by frame in the program; the page only keeps the start
-- screen's post effects (its warm camera tint and radial blur) out of the fight's view.
local fightcamera = {}

function fightcamera.show()
  ReleaseLogger.Log("Lua", 3, "Sample", "fightcamera: the fight is scripted by frame; no screen over the scene")
end

function fightcamera.update(dt) end

return fightcamera
