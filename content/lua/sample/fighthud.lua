-- The sample fight screen (a sample, not the game's fight UI): the hero's health and buff at the top left, the
-- normal attack (J) and the five skill buttons (1 to 5) at the bottom right with their skills' names, cooldowns and
-- charges, all at the screen's edges; and the settlement panel of a won level, or of a lost one with its buttons. The cooldowns and charges come from
-- the messages the skill input sends ("MSG_SKILL_ENTER_CD": button, seconds; "MSG_SKILL_CD_COUNT_CHANGE": skill,
-- charges, most), the buffs from "MSG_BUFF_CHANGE"; the hit points are read off the hero each frame.
local fighthud = {}
local page, hero, heroName
local clock = 0
local cooling = {}  -- button (1 to 5) -> { ends = seconds, total = seconds }
local charges = {}  -- skill id -> { now, most }
local buffs = {}    -- buff id -> { name, ends = seconds }
local told = {}     -- what the log has been told of each button's face
local shown = {}    -- what the screen shows: hp, most, buff and each button's skill id

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "fight screen: " .. text)
end

local function skillName(id)
  if id == nil or id <= 0 then return "" end
  local row = gdata.get("dataconfig_skillconfig", "nSkillID", id)
  return row and gdata.field(row, "szSkillName") or tostring(id)
end

local function buffName(id)
  local row = gdata.get("dataconfig_buffconfig", "nBuffID", id)
  return row and gdata.field(row, "Name") or tostring(id)
end

local function isHero(actor)
  return hero ~= nil and actor ~= nil and actor:GetID() == hero:GetID()
end

-- the skill a button holds now (the chain's next one once the first has been used)
local function held(n)
  local ctrl = hero.skillCtrl
  if n == 0 then return ctrl:GetNormalSkillID() end
  return ctrl:GetUISkillByIndex(n)
end

local function listen()
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, a, b, c, ...)
    if page ~= nil then
      if cmd == "MSG_SKILL_ENTER_CD" and type(a) == "number" then
        -- the input's buttons count from 0
        cooling[a + 1] = { ends = clock + b, total = b }
      elseif cmd == "MSG_SKILL_CD_COUNT_CHANGE" and type(a) == "number" then
        charges[a] = { b, c }
      elseif cmd == "MSG_BUFF_CHANGE" and isHero(a) and b ~= nil then
        local now = {}
        for i = 0, b.buffIdList.Count - 1 do
          local id = b.buffIdList:get_Item(i)
          local left = b.listLeftTime:get_Item(i)
          now[id] = { name = (buffs[id] and buffs[id].name) or buffName(id), ends = left > 0 and clock + left or nil }
        end
        buffs = now
      end
    end
    if before then return before(cmd, a, b, c, ...) end
  end
end
listen()

-- the screen over the fight of `actor`, shown with `name`
function fighthud.show(actor, name)
  hero, heroName = actor, name
  clock, cooling, charges, buffs, told, shown = 0, {}, {}, {}, {}, {}
  page = UIFightSample.Show()
  for n = 0, 5 do
    shown[n] = held(n)
    page:SetSkill(n, skillName(shown[n]))
  end
  fighthud.update(0)
  log("shown: " .. page:ButtonText(0) .. "; " .. page:ButtonText(1) .. "; " .. page:ButtonText(2))
  local j, b1, b2 = page:ButtonOnScreen(0), page:ButtonOnScreen(1), page:ButtonOnScreen(2)
  log(string.format("buttons: J at (%d, %d), 1 at (%d, %d), 2 at (%d, %d)", j.X, j.Y, b1.X, b1.Y, b2.X, b2.Y))
end

function fighthud.update(dt)
  if page == nil or hero == nil then return end
  clock = clock + dt
  local data = hero:GetActorData()
  -- the screen is told only what changed: each call hands its texts over to the page anew
  if data ~= nil then
    local hp, most = data.Hp, data.MaxHP
    if hp ~= shown.hp or most ~= shown.most then
      shown.hp, shown.most = hp, most
      page:SetHealth(heroName, hp, most)
    end
  end
  for n = 0, 5 do
    local id = held(n)
    if shown[n] ~= id then
      shown[n] = id
      page:SetSkill(n, skillName(id))
    end
    local c = cooling[n]
    local left = c and math.max(0, c.ends - clock) or 0
    page:SetCooldown(n, left, c and c.total or 0)
    local k = charges[id]
    page:SetCharges(n, k and k[1] or 0, k and k[2] or 0)
    -- each button's cooldown told once as it starts
    local face = left > 0 and "cooling" or "ready"
    if n > 0 and id ~= nil and id > 0 and told[n] ~= face then
      told[n] = face
      if face == "cooling" then log(string.format("button %d cooling %.1f s: %s", n, left, page:ButtonText(n))) end
    end
  end
  -- the line's parts in the order their texts sort; the page is handed each name once and the seconds as numbers
  -- (tenths, as "%.1f" prints them), so that seconds running down make no text on its side
  local parts, keys = {}, {}
  for _, b in pairs(buffs) do
    local left = b.ends ~= nil and string.format("%.1f", math.max(0, b.ends - clock)) or nil
    parts[#parts + 1] = { key = left and (b.name .. " " .. left .. " s") or b.name, name = b.name, left = left }
  end
  table.sort(parts, function(x, y) return x.key < y.key end)
  for i, p in ipairs(parts) do keys[i] = p.key end
  local line = table.concat(keys, ", ")
  if line ~= shown.buff then
    shown.buff = line
    shown.buffNames = shown.buffNames or {}
    for i, p in ipairs(parts) do
      if shown.buffNames[i] ~= p.name then
        shown.buffNames[i] = p.name
        page:SetBuffName(i - 1, p.name)
      end
      page:SetBuffTenths(i - 1, p.left and math.floor(tonumber(p.left) * 10 + 0.5) or -1)
    end
    page:ShowBuffs(#parts)
  end
end

-- the won level's panel, and its two buttons when given (play again, leave); the fight's buttons and bars stay under it
function fighthud.settle(title, kills, damage, seconds, again, leave)
  if page == nil then page = UIFightSample.Show() end
  page:ShowSettlement(title, string.format("%d monsters defeated", kills), string.format("%d damage dealt", damage),
    string.format("%.0f s", seconds))
  log(string.format("settlement panel: %s, %d kills, %d damage, %.0f s", title, kills, damage, seconds))
  if again ~= nil then
    page:ShowChoices(again, leave)
    local r, l = page:ChoiceOnScreen("retry"), page:ChoiceOnScreen("leave")
    log(string.format("settlement panel: %s at (%d, %d), %s at (%d, %d)", again, r.X, r.Y, leave, l.X, l.Y))
  end
end

-- the lost level's panel, with its two buttons: try again and leave
function fighthud.defeat(title, line, retry, leave)
  if page == nil then page = UIFightSample.Show() end
  page:ShowDefeat(title, line, retry, leave)
  local r, l = page:ChoiceOnScreen("retry"), page:ChoiceOnScreen("leave")
  log(string.format("defeat panel: %s, %s; %s at (%d, %d), %s at (%d, %d)", title, line, retry, r.X, r.Y, leave, l.X, l.Y))
end

-- whether the pointer pressed fight button `i` (0 the normal attack, 1 to 5 the buttons) since the last call, as a
-- key press is taken once
function fighthud.tapped(i)
  return page ~= nil and page:TakePress(i)
end

-- the panel's answer since the last call: its button clicked, else its key (Enter the first, Escape the second)
-- when `pressed` (a key the game may take) says so; "retry", "leave", or "" for none
function fighthud.choice(pressed)
  if page == nil then return "" end
  local c = page:TakeChoice()
  if c == "" and pressed ~= nil then
    if pressed("Return") then c = "retry" elseif pressed("Escape") then c = "leave" end
  end
  return c
end

return fighthud
