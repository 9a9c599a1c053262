-- Sample entry script: enough to show that the kernel started the scripts. It is not the game's script set;
-- it grows as the subsystems arrive. The screen's texts come from the table "dataconfig_samplescreen" (in the
-- current language) through "gdata".
local status = require "sample.status"
local audio = require "sample.audio"
local online = require "sample.online"
require("sample.combatpush").install()
require "sample.shader_libs"
local render = require "sample.render"
local playing = require "sample.playing"
-- the default run is the sample play-through: this start screen first, then a role made and the level won
local playthrough = require "sample.playthrough"
local kit = require "sample.pagekit"

local frames = 0
local page
local seconds = 0
local texts = { title = "Client %s", lines = { "scripts started", "frame %d (%.0f s)" } }

local function readTexts()
  local row = gdata.get(gdata.lang("dataconfig_samplescreen"), "id", 1)
  if row == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample screen texts in the tables")
    return
  end
  texts.title = gdata.field(row, "title")
  for i = 1, gdata.len(row, "lines") do texts.lines[i] = gdata.item(row, "lines", i) end
end

-- the sample pages' modules by their command-line names (--sample NAME)
SamplePages = {
  lists = "sample.lists",       -- list views and cullers
  grids = "sample.grids",       -- the sectioned grid and the chat table
  quality = "sample.quality",   -- dimmed window, automatic quality over a slow frame rate
  vignette = "sample.vignette", -- the scene's look animated by the camera's post-processing control
  effects = "sample.effects",   -- effects on the sample actor and the camera's grey filter
  chat = "sample.chat",         -- emoticons in labels, a lace face and an icon label
  creator = "sample.creator",   -- the character creator's palette, its hue picked by the page
  widgets = "sample.widgets",   -- the input widgets and animated bars
  overlay = "sample.overlay",   -- the frame-rate and memory overlay and the frame read-out, from their template
  hud = "sample.hud",           -- names and bars over the moving shapes, damage numbers
  uieffects = "sample.uieffects", -- UI effects over and under widgets, a painted stroke
  shadows = "sample.shadows",   -- real shadows, a blob shadow and an after-image behind the walking actor
  camera = "sample.camera",     -- the inertia camera following the walking hero
  services = "sample.services", -- chat, voice and an avatar from the loopback online service
  world = "sample.world",       -- a mirroring floor, ripples on water, a fog area and a light-mapped crate
  warnings = "sample.warnings", -- ground warnings: a ring, a half-filled sector and a rectangle
  atmosphere = "sample.atmosphere", -- fog, an area fog volume, instanced grass and the walker's projected shadow
  loading = "sample.loading",   -- the sample level's scene loaded behind the loading screen
  cutscene = "sample.cutscene", -- a cut scene through the timeline registry: a copy of the hero, a fade, its end heard
  skills = "sample.skills",     -- the sample hero stands, runs and casts the sample skill at 1 s and on J
  buttons = "sample.buttons",   -- the hero's skill buttons: J the normal chain, 1 to 5 the buttons, cooldowns counted down
  beasts = "sample.beasts",     -- the sample hero with its divine beast and its pet, monsters made ahead
  meter = "sample.meter",       -- the damage meter over a scripted fight of the sample hero and foe, its totals on the line
  missiles = "sample.missiles", -- the sample hero throws an orb and a splitting orb at the sample foes
  level = "sample.level",       -- the sample level entered: the hero at its birth point amid the first wave, the door open
  cameras = "sample.cameras",   -- culling by layer, a camera clip round the hero, the rail and circling cameras
  scenario = "sample.scenario", -- a scenario queue on the hero in the sample level: UI hidden, a walk, a subtitle, a fade
  fightcamera = "sample.fightcamera", -- the world camera in a fight scripted by the program; no screen, no start-page effects
  debugpanel = "sample.debugpanel", -- the debug panel over the sample level, its camera page's FOV slider moved
  guideeditor = "sample.guideeditor", -- the guide editor previewing two guide types
  ai = "sample.ai",             -- a sample monster's behaviour tree: it runs up to the hero, faces it and bites
}

-- the quality level the device's rating gives, as the quality table has it: the device's own row when the tables
-- name it, else the default of its hardware level; a level the quality table lacks falls back to its first row
local function rateQuality()
  local hw = HardwareManager.Instance
  local level = hw and math.floor(hw:GetHardwareLevel()) or 0
  local quality = QualitySettingMgr.GetHardwareDefaultQuality()
  if quality <= 0 then
    local row = gdata.get("dataconfig_defaultquality", "Level", level)
    quality = row and gdata.field(row, "quality") or 0
  end
  if gdata.get("dataconfig_qualitysetting", "quality", quality) == nil then
    local first = gdata.get("dataconfig_qualitysetting", "quality", 1)
    if first == nil then
      ReleaseLogger.LogWarning("Lua", 3, "Sample", "no quality rows in the tables: the quality level stays 0")
      return
    end
    quality = 1
  end
  local dc = Framework.GameKernel.GetDataCenter()
  dc:QualitySettingChange(dc:GetLuaQualityLevel(), quality)
  ReleaseLogger.LogDetail("Lua", 3, "Sample", string.format("quality level %d (hardware level %d)", dc:GetLuaQualityLevel(), level))
end

function Main()
  -- the shader variants of the device's quality, once per run
  ShaderLibs.GMSVCWarmUp(1)
  -- another sample page, when the command line names one; each module's show() builds its page
  local sample = SamplePages[LuaScreen.Sample]
  if sample then
    page = require(sample)
    page.show()
    return
  end
  -- the layered-image kit's sample window: a numbered virtual list and a sprite-font label
  if LuaScreen.Sample == "layered" then
    UISys.Instance:CreateUIByName("PsdLayerSample")
    return
  end
  readTexts()
  rateQuality()
  local sdk = SDKManager.GetSdkInstance()
  local version = sdk and sdk:GetAppVersionName() or "?"
  -- the resource version the start-up update left, and the note a patch may replace
  local res = Framework.VersionInfoData.CurrentVersionNum
  if res ~= "" then version = version .. " · res " .. res end
  local note = require "sample.patchnote"
  ReleaseLogger.Log("Lua", 3, "Sample", "Main: scripts started, version " .. version .. ", " .. note)
  status.show(string.format(texts.title, version), texts.lines[1] .. " · " .. note)
  audio.play()
  online.start()
  render.start()
  playthrough.start(version)
end

-- the per-frame beat
function Update(dt)
  frames = frames + 1
  seconds = seconds + dt
  if page then
    -- a page without a per-frame beat of its own (the list page) still has its moments
    if page.update then page.update(dt) end
    -- the page's own moments, photographed by its frame count (the pages count theirs from here too)
    kit.moments(page, frames)
    return
  end
  if playthrough.update(dt) then return end
  render.update()
  playing.update()
  if frames == 60 then render.photo() end
  if frames % 30 == 0 then
    -- the download numbers, once there are any, in place of the connection's
    local tail = playing.text ~= "" and playing.text or online.text()
    status.set(string.format(texts.lines[2], frames, seconds) .. " | " .. tail)
  end
end

function OnApplicationQuit()
  ReleaseLogger.Log("Lua", 3, "Sample", "OnApplicationQuit after " .. frames .. " frames")
end
