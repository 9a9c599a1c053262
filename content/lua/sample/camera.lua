-- The camera page: the camera driver on "MainCamera" follows the walking hero through the inertia camera; the
-- scene's camera areas change its offset. W/A/S/D or the arrows walk the hero. The page answers the map id the
-- camera settings ask for and reads the driver through the bindings.
local camera = {}
local told = false

-- the scripts' map controller as the camera settings ask it: the sample level's map
map_controller = map_controller or {}
function map_controller.GetCurMapID() return "1001" end

-- no screen over the scene: the camera keeps the hero in the middle of the view
function camera.show()
  ReleaseLogger.Log("Lua", 3, "Sample", "camera: W/A/S/D or the arrows walk the hero")
end

function camera.update(dt)
  if told then return end
  local hall = ThirdPersonCameraHall.GetThirdPersonCamera()
  if hall == nil then return end
  local cur = hall:GetCurCamera()
  if cur == nil then return end
  told = true
  ReleaseLogger.Log("Lua", 3, "Sample", "camera: kind " .. tostring(cur.CameraType) .. ", map " .. Framework.GameKernel.GetCurMapId())
end

-- the moments the page photographs, by its own frame count ("camera_<name>.png" in the data folder's "photo")
camera.photos = { [101] = "wall", [200] = "turned", [390] = "occluder", [590] = "closeup" }

return camera
