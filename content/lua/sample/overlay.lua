-- The diagnostics page: the object template "prefabs/overlay" carries the frame-rate and memory overlay and the
-- frame read-out; the script places it and switches the overlay on.
local status = require "sample.status"

local overlay = {}

function overlay.show()
  status.show("Diagnostics overlay", "platform, frame rate and memory table; frame time at the top right")
  if LuaScreen.Place("prefabs/overlay") == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no overlay template")
    return
  end
  BaseLoggerInfo.SetBaseLoggerInfoToggle(true)
end

function overlay.update(dt) end

-- the moments the page photographs, by its own frame count ("overlay_<name>.png" in the data folder's "photo")
overlay.photos = { [90] = "overlay" }

return overlay
