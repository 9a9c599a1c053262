-- The cameras page (--sample cameras): the camera driver's scripted kinds, by page frame (60 to a second).
-- 100: the level's culling distances and a fixed camera looking far down the field, where a "Monster"-layer cube
--      stands at a depth of 150 (drawn: monsters cull at 200) and one at 250 (culled; only its board shows);
-- 180: the clip "Animation/orbit_sweep" on the clip camera, its rig under the hero: half a circle in 4 s;
-- 440: the clip stops and the driver goes back to the fixed camera with an eased blend;
-- 580: the rail camera: the hero walks 8 m and the camera slides up its rail 6 m behind it;
-- 840: the circling camera round the hero, with its adjusting panel.
local status = require "sample.status"

local cameras = {}
local V = System.Numerics.Vector3
local frames = 0
local EYE, LOOK = V(0, 6, -20), V(0, 12, 180)

-- the world camera before the first kind asks for the map's camera settings
map_controller = map_controller or {}
function map_controller.GetCurMapID() return "1001" end

local function say(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "cameras: page frame " .. frames .. ", " .. text)
end

function cameras.show()
  status.show("Cameras", "culling at 150 and 250, a camera clip, the rail camera, circling")
end

function cameras.update(dt)
  local hall = ThirdPersonCameraHall.GetThirdPersonCamera()
  local hero = LuaScreen.CameraHero
  if hall == nil or hero == nil then return end
  frames = frames + 1
  local obj = hero:GetObject()
  if frames == 100 then
    CameraSet.Instance.farDistRatio = 0.5
    CameraSet.Instance:ResetMainCamera()
    local p = hero:GetPosition()
    hall:SetStaticPos(EYE, obj, V(LOOK.X - p.X, LOOK.Y - p.Y, LOOK.Z - p.Z))
    say("the fixed camera looks down the field")
  elseif frames == 180 then
    hall:PlayAni("orbit_sweep", hero, false)
    say("the clip camera plays " .. tostring(hall:GetCurCamera().m_name))
  elseif frames == 440 then
    hall:StopAni()
    say("the clip stops; back to " .. tostring(hall:GetCurCamera().CameraType))
  elseif frames == 580 then
    local p = hero:GetPosition()
    hall:SetStaticLine(V(p.X - 2, 2.5, p.Z - 12), V(p.X - 2, 5.5, p.Z + 18), V(12, 0, 0), obj, 6, true)
    say("the rail camera keeps 6 behind the hero")
  elseif frames == 840 then
    hall:SurroundHero(obj)
    say("the camera circles the hero")
  end
end

-- the moments the page photographs, by its own frame count ("cameras_<name>.png" in the data folder's "photo")
cameras.photos = { [120] = "culling", [300] = "clip", [470] = "blend", [700] = "rail", [880] = "circling" }

return cameras
