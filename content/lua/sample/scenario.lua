-- The scenario page (a sample): the sample level's scene loads behind the loading screen; the page's stage makes
-- the hero (and the walk area and the marked point), the hero is put at the level's birth point and the level
-- is entered without its waves (their wolves would bite the hero out of its walk); then the sample screen shows, and a scenario queue on the hero hides the UI, walks the hero to the marked point
-- (a yellow disc the page's stage puts there), shows a subtitle for 2 s, fades the screen to black and back, and
-- brings the UI back. Photos are taken before, during the subtitle, under the fade and after. Each step is logged.
require "sample.scenario_screens"
local kit = require "sample.pagekit"

local LEVEL = 1001
kit.levelStandIns()

local page = {}
local MARK = System.Numerics.Vector3(2.5, 0, -3.5)
local clock = 0
local hero = nil
local built = false
local marks = {}

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "scenario: " .. text)
end

local function photo(name)
  kit.photo(name, function(n) log("photo " .. n) end)
end

-- the steps the page watches, by the scripts' calls the actions make
local subtitleShow, endHandler = scenario_subtitle.Show, scenario_mgr.EndScenarioHandler
scenario_subtitle.Show = function(text)
  subtitleShow(text)
  marks.subtitle = clock
  local p = hero:GetPosition()
  log(string.format("hero at (%.2f, %.2f) when the subtitle shows", p.X, p.Z))
end
scenario_mgr.EndScenarioHandler = function()
  endHandler()
  marks.ended = clock
end

local function build()
  local q = hero.ScenarioCtrl
  q:AddAction(Scenario.HideAllUI())
  local walk = Scenario.HeroMoveToAction()
  walk.TargetPos = MARK
  q:AddAction(walk)
  local line = Scenario.ShowSubtitle()
  line.text = "The hero reached the marked point."
  line.DurationTime = 2
  q:AddAction(line)
  local dark = Scenario.ScreenAlphaAction()
  dark.Duration = 0.5
  dark.IsKeepShow = true
  dark.BgColor = Engine.Color.black
  q:AddAction(dark)
  local hold = Scenario.DelayAction()
  hold.DelayTime = 1
  q:AddAction(hold)
  local light = Scenario.ScreenAlphaAction()
  light.From = 1
  light.To = 0
  light.Duration = 0.5
  light.BgColor = Engine.Color.black
  q:AddAction(light)
  local rest = Scenario.DelayAction()
  rest.DelayTime = 0.6
  q:AddAction(rest)
  q:AddAction(Scenario.RecoveryAllUI())
  log("queue built on the hero")
end

-- the hero at the level's birth point, the scene declared built, the level entered; its waves are not started
local function start()
  local data = NS_Level.LevelObjectMgr.Instance:GetLevelBatchDataCenter().m_DataInfo
  local birth = data.birth[0].Position
  hero:SetPositionXYZ(birth.x, birth.y, birth.z)
  SceneMgr.Instance:InitSceneComplete()
  local sys = Framework.GameKernel.GetLevelSys()
  sys:Enter(LEVEL)
  log(string.format("level %d entered, hero at the birth point (%.1f, %.1f)", LEVEL, birth.x, birth.z))
  LuaScreen.Show("sample_main_ui", "Sample scenario", "the UI before the scenario")
end

function page.show()
  UISys.Instance:CreateUIByName("Loading")
  Lua2csMessenger.AddListenerString("MSG_SCENE_LOAD_COMPLETE", function(name)
    marks.loaded = clock
    log("scene loaded: " .. name)
  end)
  SceneMgr.Instance:LoadScene(0, LEVEL, true, 0, false)
end

function page.update(dt)
  CGManager.update(dt)
  clock = clock + dt
  if hero == nil then
    if marks.loaded == nil or clock - marks.loaded < 0.1 then return end
    hero = LevelActorMgr.Instance:GetHero()
    if hero ~= nil then
      marks.hero = clock
      start()
    end
    return
  end
  if marks.before == nil and clock - marks.hero > 0.5 then
    marks.before = clock
    photo("scenario_before.png")
  end
  if not built and marks.before ~= nil and clock - marks.before > 0.3 then
    built = true
    build()
  end
  if marks.subtitle ~= nil and marks.subtitlePhoto == nil and clock - marks.subtitle > 1 then
    marks.subtitlePhoto = clock
    photo("scenario_subtitle.png")
  end
  if marks.fadePhoto == nil and SampleScenarioScreen.FadeAlpha >= 0.99 then
    marks.fadePhoto = clock
    photo("scenario_fade.png")
  end
  if marks.ended ~= nil and marks.afterPhoto == nil and clock - marks.ended > 0.3 then
    marks.afterPhoto = clock
    local p = hero:GetPosition()
    log(string.format("done: hero at (%.2f, %.2f), queue empty %s", p.X, p.Z, tostring(hero.ScenarioCtrl:IsEmpty())))
    photo("scenario_after.png")
  end
end

return page
