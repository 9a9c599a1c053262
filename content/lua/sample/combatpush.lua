-- Sample handlers of the combat pushes that only the scripts decode, dispatched by command from
-- NetworkMgr.OnSocket (sample.online). It is not the game's script set: buff pushes change the named actor's buffs
-- (times in ms), attribute and HP pushes set its values through the actor data's keyed setters, the attribute
-- refresh asks the actor to recompute; the other pushes are only logged.
local combatpush = {}

-- attribute ids of the actor data
local MAX_HP, CURR_HP, MOVE_SPEED, ANGER, HURT_ABSORB, SHIELD, MAX_SHIELD = 6, 37, 41, 51, 108, 719, 720
local ATTR_REFRESH = 3001

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "combat push: " .. text)
end

-- a 64-bit id carried as two halves, as one Lua integer
local function id64(id)
  if id == nil then return 0 end
  return (id.High << 32) | id.Low
end

local function actorOf(id, cmd)
  local actor = LevelActorMgr.Instance:GetActor(id)
  if actor == nil then log(string.format("%d names no actor here (%d)", cmd, id)) end
  return actor
end

-- a list of buff records as the parallel lists the actor takes, and the caster of the first record
local function buffLists(list)
  local ids, times, levels, layers, caster = {}, {}, {}, {}, 0
  for i = 0, list.Count - 1 do
    local b = list:get_Item(i)
    ids[i + 1], times[i + 1], levels[i + 1], layers[i + 1] = b.uiBuffID, b.uiLastTime, b.uiBuffLevel, b.uiBuffLayer
    if i == 0 then caster = id64(b.CasterID) end
  end
  return ids, times, levels, layers, caster
end

local function addBuffs(id, list, cmd)
  local actor = actorOf(id, cmd)
  if actor == nil then return end
  local ids, times, levels, layers, caster = buffLists(list)
  actor:AddBuffWithBuffInfoList(ids, times, levels, caster, false, layers)
  log(string.format("%d: %d buffs on %d", cmd, #ids, id))
end

local function refreshBuffs(id, list, cmd)
  local actor = actorOf(id, cmd)
  if actor == nil then return end
  local ids, times, levels, layers, caster = buffLists(list)
  actor:RefreshBuffWithBuffInfoList(ids, times, levels, caster, layers)
  log(string.format("%d: %d buffs refreshed on %d", cmd, #ids, id))
end

local handlers = {}

handlers[2265] = function(body)
  local m = cs.CSSkillAddBuffNotify.Deserialize(body)
  addBuffs(id64(m.ActorID), m.BuffInfo, 2265)
end

handlers[2266] = function(body)
  local m = cs.CSSkillDelBuffNotify.Deserialize(body)
  local id = id64(m.ActorID)
  local actor = actorOf(id, 2266)
  if actor == nil then return end
  local ids = {}
  for i = 0, m.BuffInfo.Count - 1 do ids[i + 1] = m.BuffInfo:get_Item(i) end
  actor:RemoveBatchBuff(ids)
  log(string.format("2266: %d buffs off %d", #ids, id))
end

handlers[8175] = function(body)
  local m = cs.CSRefreshBuffLayerNotify.Deserialize(body)
  refreshBuffs(id64(m.ActorID), m.BuffInfo, 8175)
end

handlers[3658] = function(body)
  local m = cs.CSGetBuffRes.Deserialize(body)
  addBuffs(m.ActorID, m.BuffInfo, 3658)
end

handlers[2273] = function(body)
  local m = cs.CSActorAttrChangeNotify.Deserialize(body)
  local id = id64(m.ActorID)
  local actor = actorOf(id, 2273)
  if actor == nil then return end
  local data = actor:GetActorData()
  for i = 0, m.RoleAttr.Count - 1 do
    local a = m.RoleAttr:get_Item(i)
    if a.uValue64 ~= nil then data:SetUlongValueToLua(a.ikey, id64(a.uValue64)) else data:SetIntValue(a.ikey, a.uValue) end
  end
  log(string.format("2273: %d attributes of %d", m.RoleAttr.Count, id))
end

handlers[3149] = function(body)
  local m = cs.CSSimpleAttrChangeNotify.Deserialize(body)
  local id = id64(m.ActorID)
  local actor = actorOf(id, 3149)
  if actor == nil then return end
  local data = actor:GetActorData()
  data:SetUlongValueToLua(MAX_HP, m.MaxHp)
  data:SetUlongValueToLua(CURR_HP, m.CurrHp)
  data:SetIntValue(MOVE_SPEED, m.Speed)
  data:SetIntValue(ANGER, m.Anger)
  data:SetIntValue(HURT_ABSORB, m.HpAbsorb)
  data:SetUlongValueToLua(SHIELD, m.DivineShield)
  data:SetUlongValueToLua(MAX_SHIELD, m.MaxDivineShield)
  log(string.format("3149: %d at %d of %d HP", id, m.CurrHp, m.MaxHp))
end

handlers[5117] = function(body)
  local m = cs.CSNpcHPSyncNotify.Deserialize(body)
  local id = id64(m.NpcInstID)
  local actor = actorOf(id, 5117)
  if actor == nil then return end
  local data = actor:GetActorData()
  data:SetUlongValueToLua(MAX_HP, m.MaxHP)
  data:SetUlongValueToLua(CURR_HP, m.CurHP)
  log(string.format("5117: %d at %d of %d HP", id, m.CurHP, m.MaxHP))
end

handlers[5656] = function(body)
  local m = cs.CSRefreshPlayerAttrNotify.Deserialize(body)
  local id = id64(m.ActorID)
  local actor = actorOf(id, 5656)
  if actor == nil then return end
  actor:SendMessage(ATTR_REFRESH)
  log("5656: attributes of " .. id .. " refreshed")
end

-- pushes the sample only notes
local logged = {
  [5398] = function(m) return string.format("actor %d %s by buff %d", m.ActorID, m.DieRevive, m.BuffID) end,
  [2478] = function(m) return string.format("actor %d jumps at point %d", id64(m.ActorID), m.QingkungID) end,
  [8195] = function(m) return "control state " .. m.isControl end,
  [8196] = function(m) return string.format("skill %d cooldown %d", m.SkillID, m.SkillCD) end,
  [2139] = function(m) return m.CampInfo.Count .. " camp pairs" end,
  [2681] = function(m) return m.OwnerInfoList.Count .. " monster owners" end,
  [3140] = function(m) return m.AsssitNo .. " assists" end,
  [3141] = function(m) return string.format("tip %d, beast %d", m.ID, m.KillBeastID) end,
  [5792] = function(m) return string.format("statistics reply %d, %d attributes", m.RetCode, m.Atts.Count) end,
}
local loggedClass = {
  [5398] = "CSActorDieReviveEffectNotify", [2478] = "CSQinkungNotify", [8195] = "CSActorControlStateNotify",
  [8196] = "CSActorUnControlSkillNotify", [2139] = "CSNpcCampForPlayerNotify", [2681] = "CSMonsterOwnerNotify",
  [3140] = "CSAssistKillNotify", [3141] = "CSKillAssistTipsNotify", [5792] = "CSBattleStatisticsAttRes",
}

-- true when the command is one of the combat pushes; a body that does not decode is logged, not raised
function combatpush.dispatch(cmd, body)
  local h = handlers[cmd]
  local describe = logged[cmd]
  if h == nil and describe == nil then return false end
  local ok, err = pcall(function()
    if h then h(body) else log(cmd .. ": " .. describe(cs[loggedClass[cmd]].Deserialize(body))) end
  end)
  if not ok then ReleaseLogger.LogError("Lua", 3, "Sample", "combat push " .. cmd .. ": " .. tostring(err)) end
  return true
end

-- puts the dispatch in front of the socket function already defined; called while the main script runs, before
-- the client looks the socket function up
function combatpush.install()
  NetworkMgr = NetworkMgr or {}
  local inner = NetworkMgr.OnSocket
  NetworkMgr.OnSocket = function(cmd, seq, notify, body)
    if not combatpush.dispatch(cmd, body) and inner then inner(cmd, seq, notify, body) end
  end
end

return combatpush
