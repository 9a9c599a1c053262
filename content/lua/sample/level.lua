-- The sample level page: level 1001 on the scene "first" loads behind the loading screen; the sample hero is made
-- at the level's birth point, the scene is declared built, the level starts and its waves begin. The first wave's
-- volume covers the birth point, so the hero stands in it at once: three sample wolves come, the door that waits
-- for that wave opens, and a few seconds later the second wave follows. "loading" and "show_chapter_info_mgr"
-- are stand-ins of the game's scripts (the default picture, no chapter card). Each step is logged. A run whose
-- screenshot waits for the script (--autoplay with --screenshot) takes it with the hero amid the first wave; a won
-- level plays the settlement's music.
local status = require "sample.status"

local kit = require "sample.pagekit"
local level = {}
local LEVEL = 1001
local SAMPLE_HERO, SAMPLE_HERO_GID = 100000, 10001
local frames = 0
local loadedAt = nil
local started = false
local birthY = 0

kit.levelStandIns()

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "level: " .. text)
end

local heroHurt
local waves = 0

-- the level's events, told to the log
local heard = {
  MSG_LEVEL_CREATE_NEXT_TRIGGER = function(group, flock, pass) log(string.format("trigger placed: group %d, flock %d, pass %d", group, flock, pass)) end,
  MSG_LEVEL_TRIGGER_DONE = function(group, flock, pass) log(string.format("trigger done: group %d, flock %d, pass %d", group, flock, pass)) end,
  MSG_LEVEL_CREATE_BATCH = function(group, flock)
    waves = waves + 1
    log(string.format("wave: group %d, flock %d", group, flock))
  end,
  MSG_MONSTER_BORN = function(monster) log("monster born: " .. monster:GetConfigID() .. " id " .. tostring(monster:GetID())) end,
  MSG_ALL_ACTOR_PLAYER_DAMAGE = function() heroHurt() end,
}

-- the monsters' bites, told once a second at most: the hero's hit points and the biters near it
local lastHurtLog = -1000
heroHurt = function()
  if frames < lastHurtLog + 60 then return end
  local hero = Framework.GameKernel.GetDataCenter():GetHero()
  if hero == nil then return end
  local list = LevelActorMgr.Instance:GetHurtActorLst()
  for i = 0, list.Count - 1 do
    if list:get_Item(i):GetID() == hero:GetID() then
      lastHurtLog = frames
      log(string.format("hero bitten at frame %d: hp %d of %d", frames, hero:GetActorData().HP, hero:GetActorData().MaxHP))
    end
  end
end

-- how far the nearest living monster stands from the hero (and how many stand within `radius`, when given)
local function nearest(radius)
  local hero = Framework.GameKernel.GetDataCenter():GetHero()
  local alive = Framework.GameKernel.GetLevelSys():GetAllAliveMonster()
  if hero == nil or alive == nil then return nil end
  local best, where, near = nil, nil, 0
  local at = hero:GetPosition()
  for i = 0, alive.Count - 1 do
    local p = alive:get_Item(i):GetPosition()
    local d = math.sqrt((p.X - at.X) ^ 2 + (p.Z - at.Z) ^ 2)
    if best == nil or d < best then best, where = d, p end
    if radius ~= nil and d <= radius then near = near + 1 end
  end
  return best, where, at, near
end

-- a monster to the pool and back, each step logged: a sample monster made by the fence, left for dead and parked,
-- taken again from the pool (the same object, its hit points full again, the scripts told it is ready and then
-- born, registered again), and parked again, so the level keeps the monsters it had
local trip = { wanted = false, at = nil, events = nil }
-- where the trip's monster stands, made when a trip runs (loading the module makes no point)
local function tripAt() return System.Numerics.Vector3(-4.5, 0, 4.5) end

local function tripStep(step)
  local mgr = NS_Level.LevelObjectMgr.Instance
  local registry = LevelActorMgr.Instance
  local sys = Framework.GameKernel.GetLevelSys()
  local function park(m)
    -- out of the living list as a returned body is, then to the pool
    sys.m_LevelMonsterDieProcess:MonsterExitView(m)
    mgr:DestroyMonster(m)
  end
  if step == 0 then
    trip.monster = mgr:CreateMonster(200002, tripAt(), System.Numerics.Vector3(0, 0, -1), System.Numerics.Vector3(1, 1, 1), nil)
    if trip.monster == nil then log("pool trip: no monster") return end
    log("pool trip: monster " .. tostring(trip.monster:GetID()) .. " made")
  elseif step == 1 and trip.monster ~= nil then
    local m = trip.monster
    m:GetActorData().Hp = 0
    park(m)
    log(string.format("pool trip: monster %s parked, registered %s", tostring(m:GetID()), tostring(registry:GetActor(m:GetID()) ~= nil)))
  elseif step == 2 and trip.monster ~= nil then
    trip.events = {}
    local m = mgr:CreateMonster(200002, tripAt(), System.Numerics.Vector3(0, 0, -1), System.Numerics.Vector3(1, 1, 1), nil)
    local events = table.concat(trip.events, ", ")
    trip.events = nil
    if m == nil then log("pool trip: nothing taken back") return end
    local data = m:GetActorData()
    log(string.format("pool trip: monster %s taken back from the pool, the same object %s, hp %d of %d, registered %s, told %s",
      tostring(m:GetID()), tostring(rawequal(m, trip.monster)), data.Hp, data.MaxHP, tostring(registry:GetActor(m:GetID()) ~= nil), events))
    trip.monster = m
  elseif step == 3 and trip.monster ~= nil then
    park(trip.monster)
    log("pool trip: monster " .. tostring(trip.monster:GetID()) .. " parked again")
  end
end

-- once; a page that shows this one later calls it when it loads, before the first command is told
local listening = false
local function listen()
  if listening then return end
  listening = true
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, ...)
    if trip.events ~= nil then table.insert(trip.events, cmd) end
    local f = heard[cmd]
    if f then f(...) end
    if before then return before(cmd, ...) end
  end
end

local function start()
  local dc = Framework.GameKernel.GetDataCenter()
  -- no login on this page: the player record becomes the sample hero's (content/actors), as the role record would make it
  local player = dc:GetPlayerData()
  if player:GetIntValue(25) == 0 then player:InitializeToLua(SAMPLE_HERO_GID, SAMPLE_HERO) end
  -- a second try keeps the hero the first one made (the level's end stood it up again)
  local hero = dc:GetHero()
  if hero == nil or hero.m_gameObject == nil then hero = dc:CreateHero() end
  if hero == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "level: no hero")
    return
  end
  local data = NS_Level.LevelObjectMgr.Instance:GetLevelBatchDataCenter().m_DataInfo
  local birth = data.birth[0].Position
  hero:SetPosition(System.Numerics.Vector3(birth.x, birth.y, birth.z))
  birthY = birth.y
  log(string.format("hero %s at the birth point (%.1f, %.1f, %.1f)", tostring(hero:GetID()), birth.x, birth.y, birth.z))
  SceneMgr.Instance:InitSceneComplete()
  -- the waves' monsters made ahead into the pool, as a level's load makes them: a wave then takes its own from
  -- there instead of building them in the fight (the level page's own trip to the pool starts from an empty one)
  if not trip.wanted then
    local center = NS_Level.LevelObjectMgr.Instance:GetLevelBatchDataCenter()
    center:PreloadInit()
    NS_Level.LevelObjectMgr.Instance:AddPreloadInfo(center.DicDataFinally)
    -- and their skills walked, as the load walks them with the pool: what the skills show is made ahead
    NS_SkillSys.SkillPreLoad.Instance:PreLoadSkill(center.DicDataFinally, false)
  end
  local sys = Framework.GameKernel.GetLevelSys()
  sys:Enter(LEVEL)
  -- the monsters the registry holds as the level starts: its scene's own alone, on every entry
  log("entered level " .. sys:GetCurLevelID() .. ", active " .. tostring(sys:IsActive()) .. ", monsters registered " .. LevelActorMgr.Instance:GetMonsterList().Count)
  sys:GetLevelBatchMgr():Start()
  -- the settlement's music is read now, not in the frame the last monster falls
  AudioSys.Instance:PreloadSceneVictory("sample_victory")
  started = true
  if trip.wanted then trip.at = frames + 30 end
end

level.listen = listen

local loadHeard = false
local amid = 0
local victory = false

-- shown again (a second try after a lost level) the level loads afresh: its waves, its doors, its wolves
function level.show()
  -- the pool trip is this page's own: the play-through, which shows this page too, keeps to its own monsters
  trip.wanted = LuaScreen.Sample == "level"
  listen()
  started, loadedAt, victory, waves, amid = false, nil, false, 0, 0
  UISys.Instance:CreateUIByName("Loading")
  if not loadHeard then
    loadHeard = true
    Lua2csMessenger.AddListenerString("MSG_SCENE_LOAD_COMPLETE", function(name)
      loadedAt = frames
      log("scene loaded: " .. name)
    end)
  end
  SceneMgr.Instance:LoadScene(0, LEVEL, true, 0, false)
end

-- whether the level shown last is entered (a second try's is not until its scene has loaded afresh)
function level.entered() return started end

-- the level given up (a lost one): the monsters stop where they are, alive and standing (AllMonsterStand would lay
-- them down in their death state), and no wave follows
function level.halt()
  local sys = Framework.GameKernel.GetLevelSys()
  sys:ReadyOver()
  local ai = Framework.GameKernel.GetAISystem()
  local alive = sys:GetAllAliveMonster()
  local standing = 0
  for i = 0, (alive and alive.Count or 0) - 1 do
    local m = alive:get_Item(i)
    ai:StopAI(m)
    m:Stand()
    if m.IsAlive then standing = standing + 1 end
  end
  log(string.format("halted: %d monsters stand alive, no wave follows", standing))
end

-- the fallen hero stood up again with its hit points full, for a second try: the lost level ends first (its
-- monsters leave the registry and their bodies the scene, or they would stand on among the new ones, bodies in the
-- hero's way), then it is entered again as it loads afresh
function level.standUp()
  local hero = Framework.GameKernel.GetDataCenter():GetHero()
  local data = hero and hero:GetActorData()
  if data == nil then return end
  if started then Framework.GameKernel.GetLevelSys():Exit() end
  hero:Alive()
  data.Hp = data.MaxHP
  hero:Stand()
  hero:PlayAction("Stand", 0, -1, 0)
  started = false
  log(string.format("the hero stood up: hp %d of %d", data.Hp, data.MaxHP))
end

-- the level left for good: its monsters and objects removed, the level's controller inactive
function level.leave()
  local sys = Framework.GameKernel.GetLevelSys()
  if started then sys:Exit() end
  started = false
  log("left level " .. LEVEL .. ", active " .. tostring(sys:IsActive()))
end

-- the program's screenshot, when it waits for the script's moment: the hero on the ground with the first wave
-- about it, held a moment so that the monsters stand drawn (game time, whatever the machine's pace)
local NEAR, SETTLE = 8, 0.3
local function photoMoment(dt)
  -- the level page photographs the moment too ("level_wave.png")
  local page = LuaScreen.Sample == "level"
  if not (ScriptScreenshot.Wanted or page) or amid < 0 then return end
  local d, _, at, near = nearest(NEAR)
  if d == nil then return end
  local grounded = math.abs(at.Y - birthY) < 0.3
  amid = (waves > 0 and near >= 3 and grounded) and amid + dt or 0
  if amid < SETTLE then return end
  amid = -1
  if page then kit.moment("wave") end
  if not ScriptScreenshot.Wanted then return end
  ScriptScreenshot.Take(string.format("the hero at (%.1f, %.1f) amid %d monsters of the first wave", at.X, at.Z, near))
end

-- won: every wave over and no monster left; the settlement's music then plays (through the clip service, where
-- the camera hub has its camera)
function level.won()
  local sys = Framework.GameKernel.GetLevelSys()
  if not started or not sys:IsAllBatchOver() then return false end
  local alive = sys:GetAllAliveMonster()
  return alive == nil or alive.Count == 0
end

local function settle()
  if victory or not level.won() then return end
  victory = true
  AudioSys.Instance:PlaySingleSceneVictory("sample_victory", false)
  log("won: the settlement's music posted, sound id " .. tostring(AudioSys.Instance.m_nSceneMusic))
end

function level.update(dt)
  frames = frames + 1
  if loadedAt ~= nil and not started and frames >= loadedAt + 2 then start() end
  if trip.at ~= nil and frames >= trip.at and frames < trip.at + 4 then tripStep(frames - trip.at) end
  if started then
    photoMoment(dt)
    settle()
  end
  if started and frames % 120 == 0 then
    local sys = Framework.GameKernel.GetLevelSys()
    local alive = sys:GetAllAliveMonster()
    log(string.format("frame %d: %d monsters living, waves over %s", frames, alive and alive.Count or 0, tostring(sys:IsAllBatchOver())))
    local d, p, at = nearest()
    if d ~= nil then
      log(string.format("frame %d: the nearest monster %.1f m from the hero, at (%.1f, %.1f), the hero at (%.1f, %.1f)", frames, d, p.X, p.Z, at.X, at.Z))
    end
  end
end

return level
