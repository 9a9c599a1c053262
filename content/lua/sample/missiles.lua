-- The missiles page: the sample hero stands, and at 1 s throws the sample orb (10105) at the sample foe; the orb flies
-- from its hand, bursts on the foe, who plays its hit. At 2.5 s it throws the splitting orb (10106), which splits on
-- the foe towards the foe behind it. J throws the orb again, K the splitting orb.
-- Like the skills page it keeps time in its own frames (60 to a second), so a screenshot at a frame count lands at
-- the same moment of the flight. The foes are sample monsters that the orb's burst pushes back: the first one's
-- place is logged at the throw and before the splitting orb.
local status = require "sample.status"
local kit = require "sample.pagekit"

local missiles = {}
local frames = 0
local step = 0
local ORB, SPLIT = 10105, 10106
local ORB_AT, SPLIT_AT = 60, 150
local FOE_AT = { [ORB_AT] = true, [SPLIT_AT - 1] = true }
-- the page's photos, in game seconds from each throw: the orb in flight, the foe before and after the burst's push;
-- the splitting orb's halves
local ORB_PHOTOS = { { 0.25, "orb" }, { 0.83, "foe_before" }, { 1.08, "foe_after" } }
local SPLIT_PHOTOS = { { 0.4, "split" } }
local orbClock, splitClock = nil, nil

local function cast(hero, id)
  local result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, id)
  ReleaseLogger.Log("Lua", 3, "Sample", "missiles: page frame " .. frames .. ", cast " .. id .. " -> " .. tostring(result))
end

function missiles.show()
  status.show("Missiles", "the hero throws an orb at 1 s and a splitting orb at 2.5 s; J and K throw them again")
  if LuaScreen.SkillHero == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample hero: no missiles")
  end
end

function missiles.update(dt)
  local hero = LuaScreen.SkillHero
  if hero == nil then return end
  frames = frames + 1
  if step == 0 then
    hero:CastSkill(19971)
    step = 1
  elseif step == 1 and frames >= ORB_AT then
    cast(hero, ORB)
    orbClock = -dt
    step = 2
  elseif step == 2 and frames >= SPLIT_AT then
    cast(hero, SPLIT)
    splitClock = -dt
    step = 3
  end
  if orbClock ~= nil then
    orbClock = orbClock + dt
    kit.timed(ORB_PHOTOS, orbClock)
  end
  if splitClock ~= nil then
    splitClock = splitClock + dt
    kit.timed(SPLIT_PHOTOS, splitClock)
  end
  local foe = LuaScreen.SkillFoe
  if FOE_AT[frames] and foe ~= nil then
    local p = foe:GetPosition()
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("missiles: page frame %d, foe at (%.2f, %.2f)", frames, p.X, p.Z))
  end
  if Engine.Input.GetKeyDown("J") then cast(hero, ORB) end
  if Engine.Input.GetKeyDown("K") then cast(hero, SPLIT) end
end

return missiles
