-- The buttons page: the sample hero's normal-attack chain and skill buttons through the hero's skill controller,
-- the sample foe behind it. J presses the normal attack, 1 to 5 the buttons, through the skill service as the fight
-- screen does; at 1 s the page presses button 1 itself. Each button's cooldown and charges come from the
-- controller's events; the status line counts them down.
local status = require "sample.status"

local buttons = {}
local seconds = 0
local pressed = false
local cooling = {}  -- slot (0 to 4) -> { ends = page seconds, skill = id }
local charges = {}  -- skill id -> { now, max }

local function press(hero, id, what)
  if id == nil or id <= 0 then
    ReleaseLogger.Log("Lua", 3, "Sample", "buttons: " .. what .. " holds no skill")
    return
  end
  local result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, id)
  ReleaseLogger.Log("Lua", 3, "Sample", "buttons: " .. what .. " " .. id .. " -> " .. tostring(result))
end

local function line()
  local parts = {}
  for slot = 0, 4 do
    local c = cooling[slot]
    if c and c.ends > seconds then
      parts[#parts + 1] = string.format("button %d cooling %.1f s", slot + 1, c.ends - seconds)
    end
  end
  for id, n in pairs(charges) do parts[#parts + 1] = string.format("skill %d charges %d/%d", id, n[1], n[2]) end
  if #parts == 0 then return "J normal attack, 1 to 5 the buttons" end
  table.sort(parts)
  return table.concat(parts, " · ")
end

function buttons.show()
  status.show("Skill buttons", "J normal attack, 1 to 5 the buttons; button 1 at 1 s")
  if LuaScreen.SkillHero == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no sample hero: no buttons")
  end
  local before = Notifier and Notifier.dispatchCmdForCSharp
  Notifier = Notifier or {}
  Notifier.dispatchCmdForCSharp = function(cmd, a, b, c, ...)
    if cmd == "MSG_SKILL_ENTER_CD" then
      cooling[a] = { ends = seconds + b, skill = c }
      ReleaseLogger.Log("Lua", 3, "Sample", string.format("buttons: button %d cools %.1f s", a + 1, b))
    elseif cmd == "MSG_SKILL_CD_COUNT_CHANGE" then
      charges[a] = { b, c }
    end
    if before then return before(cmd, a, b, c, ...) end
  end
end

function buttons.update(dt)
  local hero = LuaScreen.SkillHero
  if hero == nil then return end
  seconds = seconds + dt
  local ctrl = hero.skillCtrl
  if not pressed and seconds >= 1 then
    pressed = true
    press(hero, ctrl:GetUISkillByIndex(1), "button 1")
  end
  if Engine.Input.GetKeyDown("J") then press(hero, ctrl:GetNormalSkillID(), "normal") end
  for n = 1, 5 do
    if Engine.Input.GetKeyDown(tostring(n)) and ctrl:GetUISkillCDByIndex(n) <= 0 then press(hero, ctrl:GetUISkillByIndex(n), "button " .. n) end
  end
  status.set(line())
end

-- the moments the page photographs, by its own frame count ("buttons_<name>.png" in the data folder's "photo")
buttons.photos = { [75] = "button1" }

return buttons
