-- The sample scene's post effects: a radial blur and a camera tint started by the script, and a photo of the
-- whole window whose size the script logs and whose file it saves.
local render = {}

local tint = 0

function render.start()
  local layer = PostProcessLayer.instance
  if layer == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no post-process layer: no radial blur")
  else
    -- towards the sphere in the middle of the scene
    layer:OpenRadialBlur(0.5, 0.45, 2.5, 10)
  end
  local env = CameraRenderEnvEffect.Instance
  -- always, whatever the quality level says: the sample shows it
  env.GMActive = 1
  -- a warm tint: 0.5 s in, then held for a minute, 0.5 s out
  tint = env:PlayEffect("prefabs/effect/camera_tint", 1.0, 0.55, 0.15, 0.3, 0.5, 60, 0.5, false)
  ReleaseLogger.Log("Lua", 3, "Sample", "camera tint " .. tostring(tint))
end

-- a photo a second after start, once the tint is in
function render.photo()
  local mgr = ScreenCaptureMgr.Instance
  mgr:startScreenShotNew(function()
    local tex = mgr:GetPhoto()
    if tex == nil then return end
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("photo %dx%d %s", tex.width, tex.height, mgr.filename))
    mgr:SharePhoto()
    -- written: the picture is let go at once (the start screen never shows it)
    mgr:ClearTexture()
  end)
end

-- the start screen's look ends where the play goes on
function render.stop()
  local layer = PostProcessLayer.instance
  if layer ~= nil then layer:CloseRadialBlur() end
  if tint ~= 0 then CameraRenderEnvEffect.Instance:StopEffect(tint) end
  tint = 0
end

function render.update()
  CameraRenderEnvEffect.Instance:Update()
end

return render
