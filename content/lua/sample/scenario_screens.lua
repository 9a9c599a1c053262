-- Sample scenario screens (samples, not the game's): the subtitle, the screen fade and the boss name that the
-- scenario actions call, drawn over every camera by SampleScenarioScreen, the scenario manager's start and end
-- handlers (they only log), and a CG manager that, with no video here, shows a still with the movie's file name and
-- a skip key, and raises "MSG_ON_CG_FINISH" with the movie's context when skipped or after three seconds.
local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "scenario: " .. text)
end

scenario_subtitle = {
  Show = function(text)
    SampleScenarioScreen.Subtitle(text)
    log("subtitle shown: " .. text)
  end,
  Hide = function()
    SampleScenarioScreen.Subtitle("")
    log("subtitle hidden")
  end,
}

local function fade(from, to, duration, keep, color)
  SampleScenarioScreen.Fade(from, to, duration, keep, color)
  log(string.format("fade %.1f to %.1f in %.1f s", from, to, duration))
end
scenario_screen = { Show = fade }
scenario_screen_nkd = { Show = fade }

boss_name_ui = {
  Show = function(name, info, time) SampleScenarioScreen.BossName(name, tostring(info)) end,
  Close = function() SampleScenarioScreen.BossName("", "") end,
}

scenario_mgr = scenario_mgr or {}
function scenario_mgr.StartScenarioHandler() log("started, UI hidden") end
function scenario_mgr.EndScenarioHandler() log("ended, UI back") end

CGManager = { playing = nil }
function CGManager.Play(fileName, _, width, height, _, _, context, showSkip)
  CGManager.playing = { context = context, left = 3.0 }
  SampleScenarioScreen.Still(fileName)
  log("movie still: " .. fileName)
end
function CGManager.HideAll() SampleScenarioScreen.Still("") end
-- the page's beat calls this each frame
function CGManager.update(dt)
  local p = CGManager.playing
  if p == nil then return end
  p.left = p.left - dt
  if SampleScenarioScreen.SkipPressed() or p.left <= 0 then
    CGManager.playing = nil
    Lua2csMessenger.BroadcastObject("MSG_ON_CG_FINISH", p.context or 0)
  end
end
