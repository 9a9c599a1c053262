-- The scene-loading page: the sample level (1001) loads its scene through the scene manager behind the loading
-- screen. Two photos of the panel are taken on the way (early, and once the load has finished), the level is
-- declared built a second later, and the panel closes on the 100 that follows; the level is photographed then. "loading" and
-- "show_chapter_info_mgr" here are stand-ins of the game's scripts: the picture is the default one, no chapter card.
local kit = require "sample.pagekit"
local page = {}

local frames = 0
local loadedAt = nil
local builtAt = nil
local early = false

kit.levelStandIns()

local function progress()
  if not Loading.HasInstance then return -1 end
  return Loading.Instance.loadProcess
end

local function photo(name)
  local shown = progress()
  kit.photo(name, function(n) ReleaseLogger.Log("Lua", 3, "Sample", string.format("loading: photo %s at %d%%", n, shown)) end)
end

function page.show()
  UISys.Instance:CreateUIByName("Loading")
  Lua2csMessenger.AddListenerString("MSG_SCENE_LOAD_COMPLETE", function(name)
    loadedAt = frames
    ReleaseLogger.Log("Lua", 3, "Sample", "loading: scene loaded for " .. name .. " at frame " .. frames)
  end)
  SceneMgr.Instance:LoadScene(0, 1001, true, 0, false)
end

function page.update(dt)
  frames = frames + 1
  if not early and frames == 3 then
    early = true
    photo("loading_early.png")
  end
  if loadedAt ~= nil and frames == loadedAt + 20 then photo("loading_late.png") end
  if loadedAt ~= nil and frames == loadedAt + 60 then
    builtAt = frames
    SceneMgr.Instance:InitSceneComplete()
    ReleaseLogger.Log("Lua", 3, "Sample", "loading: level built at frame " .. frames .. ", current scene " .. SceneMgr.Instance.CurrentScene)
  end
  if builtAt ~= nil and frames == builtAt + 30 then
    ReleaseLogger.Log("Lua", 3, "Sample", "loading: panel open " .. tostring(Loading.HasInstance))
    kit.moment("level")
  end
end

return page
