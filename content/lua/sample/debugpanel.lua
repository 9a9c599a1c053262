-- The debug panel page (a sample): the sample level's scene with the free camera on the sample hero; in a
-- development build the page opens the "DebugUI" layout, its menu, then the camera tuning page, and at 1.5 s
-- moves the page's FOV slider from 60 to 15 degrees, which narrows the 3D view. Each step is logged.
local debugpanel = {}
local frames = 0

map_controller = map_controller or {}
function map_controller.GetCurMapID() return "1001" end

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "debugpanel: " .. text)
end

function debugpanel.show()
  log("the panel opens in development builds")
end

function debugpanel.update(dt)
  frames = frames + 1
  if BuildManifestUtility.GetBuildManifest().IsReleaseVer then return end
  local ui = DebugUI.Instance
  if frames == 20 then
    UISys.Instance:CreateUIByName("DebugUI")
  elseif frames == 30 and ui then
    ui:OnDebugBtnClicked()
    log("menu open")
  elseif frames == 40 and ui then
    ui:OnClick3DCamera()
    log("camera page " .. tostring(ui.objCamera3D.activeSelf) .. ", rows " .. ui.infoList.Count)
  elseif frames == 90 and ui and ui.infoList.Count > 0 then
    local fov = ui.infoList[0]
    fov.sliderItem.value = 0.25
    log("FOV slider at 0.25: " .. fov.labelValue.text)
  end
end

-- the moments the page photographs, by its own frame count ("debugpanel_<name>.png" in the data folder's "photo")
debugpanel.photos = { [60] = "menu", [130] = "fov" }

return debugpanel
