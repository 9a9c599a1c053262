-- The post-processing page: over twelve seconds the sample scene's vignette closes in and its colours drain and
-- harden, driven by the camera's pipeline control; the script sets the end values, starts it and shows how far
-- it has come.
local status = require "sample.status"

local vignette = {}
local LENGTH = 12
local seconds = 0
local frames = 0

function vignette.show()
  status.show("Post-processing", "vignette, contrast and saturation over " .. LENGTH .. " s")
  local fx = LuaScreen.Backdrop
  if fx == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample scene: nothing to animate")
    return
  end
  fx.time = LENGTH
  fx.IntensityFrom = 0.35
  fx.IntensityTo = 0.9
  fx.ContrastTo = 30
  fx.SaturationTo = -100
  fx:PlayAnimation()
  vignette.fx = fx
end

function vignette.update(dt)
  if vignette.fx == nil then return end
  seconds = seconds + dt
  frames = frames + 1
  if frames % 10 == 0 then
    local f = math.min(seconds / LENGTH, 1)
    status.set(string.format("%.0f%% of the way: vignette %.2f, saturation %.0f", f * 100, 0.35 + 0.55 * f, -100 * f))
  end
end

-- the moments the page photographs, by its own frame count ("vignette_<name>.png" in the data folder's "photo")
vignette.photos = { [120] = "look1", [360] = "look2", [600] = "look3" }

return vignette
