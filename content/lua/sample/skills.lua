-- The skills page: the sample hero stands (skill 19971), runs (19969) and at 1 s casts the sample skill at the
-- sample foe through the skill service, as the skill buttons do; J casts it again. The setting "SampleSkill" names
-- the skill (the normal attack, 10101, when unset). Each skill plays from its action file.
-- At 1.5 s the hero casts the chain lightning (10104) by itself, whose bolt joins it to both foes; K casts it again.
local status = require "sample.status"

local skills = {}
local seconds = 0
local step = 0
local SETTING = "SampleSkill"
local CHAIN = 10104

local function skill_id()
  local named = tonumber(Engine.PlayerPrefs.GetString(SETTING))
  return named or 10101
end

local function cast(hero)
  local id = skill_id()
  local result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, id)
  ReleaseLogger.Log("Lua", 3, "Sample", "skills: cast " .. id .. " -> " .. tostring(result) .. ", running " .. hero.skillCtrl:GetCurCommonSkillID())
end

local function cast_chain(hero)
  local result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, CHAIN)
  ReleaseLogger.Log("Lua", 3, "Sample", "skills: chain lightning " .. CHAIN .. " -> " .. tostring(result))
end

function skills.show()
  status.show("Skills", "the hero stands, runs, then casts skill " .. skill_id() .. " at 1 s; J casts again")
  if LuaScreen.SkillHero == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample hero: no skills")
  end
end

function skills.update(dt)
  local hero = LuaScreen.SkillHero
  if hero == nil then return end
  seconds = seconds + dt
  if step == 0 then
    hero:CastSkill(19971)
    ReleaseLogger.Log("Lua", 3, "Sample", "skills: stands, running " .. hero.skillCtrl:GetCurCommonSkillID())
    step = 1
  elseif step == 1 and seconds >= 0.4 then
    hero:CastSkill(19969)
    ReleaseLogger.Log("Lua", 3, "Sample", "skills: runs, running " .. hero.skillCtrl:GetCurCommonSkillID())
    step = 2
  elseif step == 2 and seconds >= 1 then
    cast(hero)
    step = 3
  elseif step == 3 and seconds >= 1.5 then
    cast_chain(hero)
    step = 4
  end
  if Engine.Input.GetKeyDown("J") then cast(hero) end
  if Engine.Input.GetKeyDown("K") then cast_chain(hero) end
end

return skills
