-- Sample entry script: enough to show that the kernel started the scripts. It is not the game's script set;
-- it grows as the subsystems arrive. The screen's texts come from the table "dataconfig_samplescreen" (in the
-- current language) through "gdata".
local status = require "sample.status"
local audio = require "sample.audio"
local online = require "sample.online"
require "sample.shader_libs"
local render = require "sample.render"

local frames = 0
local page
local seconds = 0
local texts = { title = "Client %s", lines = { "scripts started", "frame %d (%.0f s)", "Tip" } }

local function readTexts()
  local row = gdata.get(gdata.lang("dataconfig_samplescreen"), "id", 1)
  if row == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample screen texts in the tables")
    return
  end
  texts.title = gdata.field(row, "title")
  for i = 1, gdata.len(row, "lines") do texts.lines[i] = gdata.item(row, "lines", i) end
end

function Main()
  -- the shader variants of the device's quality, once per run
  ShaderLibs.GMSVCWarmUp(1)
  -- another sample page, when the command line names one
  if LuaScreen.Sample == "lists" then
    require("sample.lists").show()
    return
  end
  -- the graphics-quality page: dimmed window, automatic quality over a slow frame rate
  if LuaScreen.Sample == "quality" then
    page = require("sample.quality")
    page.show()
    return
  end
  -- the scene's look: vignette, contrast and saturation animated by the camera's post-processing control
  if LuaScreen.Sample == "vignette" then
    page = require("sample.vignette")
    page.show()
    return
  end
  -- the chat page: emoticons in labels, a lace face and an icon label
  if LuaScreen.Sample == "chat" then
    page = require("sample.chat")
    page.show()
    return
  end
  -- the head-up page: names over the moving shapes and damage numbers
  if LuaScreen.Sample == "hud" then
    page = require("sample.hud")
    page.show()
    return
  end
  -- the UI effects page: effects over and under widgets, a painted stroke
  if LuaScreen.Sample == "effects" then
    page = require("sample.effects")
    page.show()
    return
  end
  -- the layered-image kit's sample window: a numbered virtual list and a sprite-font label
  if LuaScreen.Sample == "layered" then
    UISys.Instance:CreateUIByName("PsdLayerSample")
    return
  end
  readTexts()
  local sdk = SDKManager.GetSdkInstance()
  local version = sdk and sdk:GetAppVersionName() or "?"
  -- the resource version the start-up update left, and the note a patch may replace
  local res = Framework.VersionInfoData.CurrentVersionNum
  if res ~= "" then version = version .. " · res " .. res end
  local note = require "sample.patchnote"
  ReleaseLogger.Log("Lua", 3, "Sample", "Main: scripts started, version " .. version .. ", " .. note)
  status.show(string.format(texts.title, version), texts.lines[1] .. " · " .. note)
  status.tip(texts.lines[3])
  audio.play()
  online.start()
  render.start()
end

-- the per-frame beat
function Update(dt)
  frames = frames + 1
  seconds = seconds + dt
  if page then
    page.update(dt)
    return
  end
  render.update()
  if frames == 60 then render.photo() end
  if frames % 30 == 0 then
    status.set(string.format(texts.lines[2], frames, seconds) .. " | " .. online.text())
  end
end

function OnApplicationQuit()
  ReleaseLogger.Log("Lua", 3, "Sample", "OnApplicationQuit after " .. frames .. " frames")
end
