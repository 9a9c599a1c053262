-- The meter page: the damage meter switched on over a short scripted fight of the sample hero and its foe. The
-- script stands in for the networked level, which feeds the meter in a real fight: at set page frames it reports
-- the hits below (hit actor first), then shows the totals it reads back from the meter's tree on the line and
-- appends them to "SampleMeter.txt" in the meter's folder. The hero swings its sample skill along.
local status = require "sample.status"

local meter = {}
local frames = 0
local SKILL = 10101
local FILE = "SampleMeter"

-- page frame, who hits ("hero" or "foe"), hurt key (1 ordinary, 14 critical, 4 dodge, 3 healing), value
local FIGHT = {
  { 30, "hero", 1, 120 }, { 45, "foe", 1, -40 }, { 60, "hero", 14, 300 }, { 75, "foe", 4, 0 },
  { 90, "hero", 1, 90 }, { 100, "hero", 3, 50 }, { 110, "hero", 1, 150 },
}
local step = 1
local shown = false

local function table_of(mapID, id, kind)
  local skills = HurtStatisticsMgr.Instance:GetSkillList(mapID, id, kind)
  local total, count = 0, 0
  if skills == nil then return 0, 0 end
  for i = 0, skills.Count - 1 do
    local s = skills:get_Item(i)
    total, count = total + s.Hurt, count + s.Count
  end
  return total, count
end

-- "meter: hero dealt 660 in 4 hits (min 90, avg 165, max 300), took 40; foe took 660"
local function totals(hero, foe)
  local maps = HurtStatisticsMgr.Instance:GetMapList()
  if maps.Count == 0 then return "meter: nothing counted" end
  local mapID = maps:get_Item(0).ID
  local dealt, hits = table_of(mapID, hero:GetID(), 0)
  local took = table_of(mapID, hero:GetID(), 2)
  local foeTook = table_of(mapID, foe:GetID(), 2)
  local low, high = nil, 0
  local kinds = HurtStatisticsMgr.Instance:GetHurtTypeList(mapID, hero:GetID(), 0, SKILL)
  for i = 0, (kinds and kinds.Count or 0) - 1 do
    local k = kinds:get_Item(i)
    if low == nil or k.MinHurt < low then low = k.MinHurt end
    if k.MaxHurt > high then high = k.MaxHurt end
  end
  local avg = hits > 0 and dealt // hits or 0
  return string.format("meter: hero dealt %d in %d hits (min %d, avg %d, max %d), took %d; foe took %d",
    dealt, hits, low or 0, avg, high, took, foeTook)
end

function meter.show()
  status.show("Damage meter", "a scripted fight of the sample hero and foe")
  HurtStatisticsMgr.Instance.IsActive = true
  HurtStatisticsMgr.Instance:ClearAllData()
  if LuaScreen.SkillHero == nil then ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample hero: no fight") end
end

function meter.update(dt)
  local hero, foe = LuaScreen.SkillHero, LuaScreen.SkillFoe
  if hero == nil or foe == nil then return end
  frames = frames + 1
  if frames == 20 then NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, SKILL) end
  while step <= #FIGHT and frames >= FIGHT[step][1] do
    local _, who, key, value = table.unpack(FIGHT[step])
    local caster, hit = hero, foe
    if who == "foe" then caster, hit = foe, hero end
    -- healing is the hero's own: it counts in no table's totals
    if key == 3 then hit = hero end
    HurtStatisticsMgr.Instance:Statictis(hit, caster, SKILL, key, value)
    step = step + 1
    LuaScreen.SetLine(totals(hero, foe))
  end
  if step > #FIGHT and not shown then
    shown = true
    local line = totals(hero, foe)
    LuaScreen.SetLine(line)
    HurtStatisticsMgr.Instance:OutPutToText(line, FILE)
    ReleaseLogger.Log("Lua", 3, "Sample", line .. " (appended to " .. FILE .. ".txt)")
  end
end

-- the moments the page photographs, by its own frame count ("meter_<name>.png" in the data folder's "photo")
meter.photos = { [200] = "meter" }

return meter
