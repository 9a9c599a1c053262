-- The guide editor page (a sample): the editor's window (top right) previews guide type 2 with its left tips
-- bubble on the second background ("22"), then at 4 s the mirrored variant, and at 5 s guide type 1 (no bubble).
local guideeditor = {}
local status = require "sample.status"
local frames = 0

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "guideeditor: " .. text)
end

-- the guide system's table as the editor asks it: positions in hundredths
newGuideSys = newGuideSys or { GetPositionValueScale = function() return 100 end, SetCurGuideObj = function(obj) end }
if package and package.preload then
  package.preload["logic/guide_sys/NewGuideSys"] = package.preload["logic/guide_sys/NewGuideSys"] or function() return newGuideSys end
end

function guideeditor.show()
  status.show("Guide editor", "a preview of the tutorial's overlay")
end

function guideeditor.update(dt)
  local ed = GuideEditor.Instance
  if ed == nil then return end
  -- the steps count from the editor's first frame: on a loaded machine it opens later than the page
  frames = frames + 1
  if frames == 30 then
    ed.input_guideType.text = "22"
    log("guide type 22")
  elseif frames == 240 then
    ed.toggle_isMirror.isOn = true
    log("mirrored")
  elseif frames == 300 then
    ed.input_guideType.text = "1"
    log("guide type 1")
  end
end

-- the moments the page photographs, by its own frame count ("guideeditor_<name>.png" in the data folder's "photo")
guideeditor.photos = { [120] = "type2", [270] = "mirrored", [330] = "type1" }

return guideeditor
