-- The AI page (a sample): the sample level's scene loads behind the loading screen; the sample hero is made at the
-- level's birth point and one sample monster 6 m ahead of it, facing it. The monster's behaviour tree (its monster
-- row names "monster_chase") is started by the page: the monster runs up to the hero, faces it and bites (skill
-- 20103), again and again. The level is not entered, so no waves come. The page photographs the first bite
-- ("ai_bite.png" in the data folder's "photo") and logs each step.
local kit = require "sample.pagekit"
local page = {}
local LEVEL = 1001
local SAMPLE_HERO, SAMPLE_HERO_GID = 100000, 10001
local MONSTER = 200002
local frames = 0
local loadedAt = nil
local hero, monster = nil, nil
local biting = false
local bites = 0
local clock = 0
local biteAt = nil
local photographed = false

kit.levelStandIns()

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "ai: " .. text)
end

local function photo(name)
  kit.photo(name, function(n) log("photo " .. n) end)
end

local function distance()
  local a, b = hero:GetPosition(), monster:GetPosition()
  return math.sqrt((a.X - b.X) ^ 2 + (a.Z - b.Z) ^ 2)
end

local function start()
  local dc = Framework.GameKernel.GetDataCenter()
  local player = dc:GetPlayerData()
  if player:GetIntValue(25) == 0 then player:InitializeToLua(SAMPLE_HERO_GID, SAMPLE_HERO) end
  hero = dc:CreateHero()
  if hero == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "ai: no hero")
    return
  end
  local birth = NS_Level.LevelObjectMgr.Instance:GetLevelBatchDataCenter().m_DataInfo.birth[0].Position
  -- a step left of the birth point, so that the scene's camera sees the wolf, which stands lower than the hero,
  -- beside the hero rather than behind it
  hero:SetPosition(System.Numerics.Vector3(birth.x - 1.2, birth.y, birth.z))
  SceneMgr.Instance:InitSceneComplete()
  local at = System.Numerics.Vector3(birth.x - 1.2, birth.y, birth.z + 6)
  -- as the level's waves make them: under the flocks root, active
  monster = NS_Level.LevelObjectMgr.Instance:CreateMonster(MONSTER, at, System.Numerics.Vector3(0, 0, -1),
    System.Numerics.Vector3(1, 1, 1), nil)
  if monster == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "ai: no monster")
    return
  end
  -- the level object manager gives a monster taken from the pool its tree; started here at once
  Framework.GameKernel.GetAISystem():StartAI(monster)
  log(string.format("hero %s and monster %s, %.1f m apart; the monster's tree started", tostring(hero:GetID()), tostring(monster:GetID()), distance()))
end

function page.show()
  UISys.Instance:CreateUIByName("Loading")
  Lua2csMessenger.AddListenerString("MSG_SCENE_LOAD_COMPLETE", function(name)
    loadedAt = frames
    log("scene loaded: " .. name)
  end)
  SceneMgr.Instance:LoadScene(0, LEVEL, true, 0, false)
end

function page.update(dt)
  frames = frames + 1
  clock = clock + dt
  if loadedAt ~= nil and hero == nil and frames >= loadedAt + 2 then start() end
  if monster == nil or hero == nil then return end
  local skill = monster.skillCtrl and monster.skillCtrl:GetCurCommonSkillID() or 0
  local now = skill == 20103
  if now and not biting then
    bites = bites + 1
    local f = monster:GetDir()
    log(string.format("bite %d at frame %d: %.1f m from the hero, facing (%.2f, %.2f), hero hp %d", bites, frames, distance(), f.X, f.Z, hero:GetActorData().HP))
    if bites == 1 then biteAt = clock end
  end
  biting = now
  -- the bite's red warning fan lies on the ground for its first half second: photographed a little into it (the
  -- photo is of the next frame, one more step of this frame's length away; on a loaded machine that is long)
  if biteAt ~= nil and not photographed and clock - biteAt + dt >= 0.15 then
    photographed = true
    photo("ai_bite.png")
  end
  if frames % 60 == 0 then log(string.format("frame %d: the monster %.1f m from the hero", frames, distance())) end
end

return page
