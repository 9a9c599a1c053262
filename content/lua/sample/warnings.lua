-- The warnings page (--sample warnings): the three ground warnings of attacks on the sample scene's ground, a ring
-- (circle), a sector and a rectangle; the sector shows its warning time half run.
local status = require "sample.status"

local warnings = {}
local V = System.Numerics.Vector3

function warnings.show()
  status.show("Warnings", "a ring, a sector half filled and a rectangle on the ground")
  local d = DrawHelp.Instance
  local red = Engine.Color(1, 0.25, 0.1, 0.85)
  local amber = Engine.Color(1, 0.75, 0.1, 0.85)
  warnings.ring = d:DrawRingObject(360, V(0, 0, 1), V(-3, 0.02, -2.5), 0.7, 1.5, red, -1)
  warnings.sector = d:DrawRingObject(90, V(0, 0, 1), V(0, 0.02, -4), 2.5, 2.5, amber, -1)
  warnings.rect = d:DrawRectObject(V(0, 0, 1), V(1, 0, 0), 1.2, 3, V(3, -0.18, -4.5), red)
  d:SetDrawObjectRatio(warnings.sector, "_WarningTimeRatio", 0.5)
  ReleaseLogger.Log("Lua", 3, "Sample", "warnings: ring " .. warnings.ring .. ", sector " .. warnings.sector .. ", rect " .. warnings.rect)
end

function warnings.update(dt) end

-- the moments the page photographs, by its own frame count ("warnings_<name>.png" in the data folder's "photo")
warnings.photos = { [30] = "warnings" }

return warnings
