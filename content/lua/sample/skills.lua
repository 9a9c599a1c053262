-- The skills page: the sample hero stands (skill 19971), runs (19969) and at 1 s casts the sample skill at the
-- sample foe through the skill service, as the skill buttons do; J casts it again. The setting "SampleSkill" names
-- the skill (the normal attack, 10101, when unset). Each skill plays from its action file.
-- The page keeps time in its own frames (60 to a second, the window's rate), not in game time: its first frames
-- carry the start-up's stalls (up to a third of a second each, differing from run to run), and the program's
-- screenshot is taken at a frame count, so a shot at a given frame lands at the same moment of the swing.
-- At page frame 90 (1.5 s) the hero casts the chain lightning (10104) by itself, whose bolt joins it to both foes; K casts it again.
-- The foes are sample monsters that the swing pushes back: the first one's place is logged before and after the push.
local status = require "sample.status"
local kit = require "sample.pagekit"

local skills = {}
local frames = 0
local step = 0
local RUN_AT, CAST_AT, CHAIN_AT = 24, 60, 90
local FOE_AT = { [CAST_AT] = true, [110] = true }
local SETTING = "SampleSkill"
local CHAIN = 10104
-- the page's photos, in game seconds from the cast and from the chain lightning: the foe before the swing, the arm
-- at its highest, the attack's dim, the foe pushed back; the bolt between the foes
local SWING_PHOTOS = { { 0, "foe_before" }, { 0.28, "swing" }, { 0.37, "dim" }, { 0.4, "foe_after" } }
local CHAIN_PHOTOS = { { 0.2, "chain" } }
local castClock, chainClock = nil, nil

local function skill_id()
  local named = tonumber(Engine.PlayerPrefs.GetString(SETTING))
  return named or 10101
end

local function cast(hero)
  local id = skill_id()
  local result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, id)
  ReleaseLogger.Log("Lua", 3, "Sample", "skills: page frame " .. frames .. ", cast " .. id .. " -> " .. tostring(result) .. ", running " .. hero.skillCtrl:GetCurCommonSkillID())
end

local function cast_chain(hero)
  local result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, CHAIN)
  ReleaseLogger.Log("Lua", 3, "Sample", "skills: chain lightning " .. CHAIN .. " -> " .. tostring(result))
end

function skills.show()
  status.show("Skills", "the hero stands, runs, then casts skill " .. skill_id() .. " at 1 s; J casts again")
  -- the game's settings script applies the player's quality level; this page takes the medium level, whose row
  -- turns on the radial blur that the sample attack's dim needs
  local dc = Framework.GameKernel.GetDataCenter()
  if dc then
    dc:QualitySettingChange(dc:GetLuaQualityLevel(), 2)
    ReleaseLogger.Log("Lua", 3, "Sample", "skills: quality level " .. dc:GetLuaQualityLevel())
  end
  if LuaScreen.SkillHero == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample hero: no skills")
  end
end

function skills.update(dt)
  local hero = LuaScreen.SkillHero
  if hero == nil then return end
  frames = frames + 1
  if step == 0 then
    hero:CastSkill(19971)
    ReleaseLogger.Log("Lua", 3, "Sample", "skills: page frame " .. frames .. ", stands, running " .. hero.skillCtrl:GetCurCommonSkillID())
    step = 1
  elseif step == 1 and frames >= RUN_AT then
    hero:CastSkill(19969)
    ReleaseLogger.Log("Lua", 3, "Sample", "skills: page frame " .. frames .. ", runs, running " .. hero.skillCtrl:GetCurCommonSkillID())
    step = 2
  elseif step == 2 and frames >= CAST_AT then
    cast(hero)
    castClock = -dt
    step = 3
  elseif step == 3 and frames >= CHAIN_AT then
    cast_chain(hero)
    chainClock = -dt
    step = 4
  end
  if castClock ~= nil then
    castClock = castClock + dt
    kit.timed(SWING_PHOTOS, castClock)
  end
  if chainClock ~= nil then
    chainClock = chainClock + dt
    kit.timed(CHAIN_PHOTOS, chainClock)
  end
  local foe = LuaScreen.SkillFoe
  if FOE_AT[frames] and foe ~= nil then
    local p = foe:GetPosition()
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("skills: page frame %d, foe at (%.2f, %.2f)", frames, p.X, p.Z))
  end
  if Engine.Input.GetKeyDown("J") then cast(hero) end
  if Engine.Input.GetKeyDown("K") then cast_chain(hero) end
end

return skills
