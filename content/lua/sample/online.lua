-- The sample's online road: log in through the SDK (the development login answers with the stored test account),
-- connect the game channel to the server the gateway named, send the account login, ask for the role, enter the
-- sample map and keep one line of what the channel reports and pushes, with the device's hardware level. The role
-- request (60001) is the loopback server's own command.
local online = {}

local LOGIN_REQ = 1003
local ROLE_REQ = 60001
local ENTER_MAP_REQ = 2446
local ENTER_VIEW_NOTIFY = 1033
local ENTER_MAP_INFO_NOTIFY = 1036
local LEVEL_KEY = 1
local SAMPLE_MAP = 1001
-- the development login's stored test account, written here on a first start
local ACCOUNT_KEY = "PREFIX_MACHINElogin_role_id"
local SAMPLE_ACCOUNT = "sample-tester"

local chnl = nil
local state = "offline"
local map, inView = nil, nil
-- the channel has given up (refused, timed out, closed) and not connected since: a request would go nowhere
local failed = false

-- who hears each new state of the road (its text), as the start screen tells it
online.onState = nil

local function set(text)
  state = text
  map, inView = nil, nil
  ReleaseLogger.Log("Lua", 3, "Sample", "online: " .. text)
  if online.onState then online.onState(text) end
end

-- the road's state as the log tells it ("logging in", "server unreachable: ...", the role, ...)
function online.state()
  return state
end

-- protocol buffer reading, enough for the role record's name (field 2) and attributes (field 4)
local function varint(s, i)
  local v, mul = 0, 1
  while i <= #s do
    local b = s:byte(i)
    i = i + 1
    v = v + (b % 128) * mul
    if b < 128 then return v, i end
    mul = mul * 128
  end
  return nil, i
end

local function fields(s, each)
  local i = 1
  while i <= #s do
    local key
    key, i = varint(s, i)
    if key == nil then return false end
    local num, wire = key // 8, key % 8
    if wire == 0 then
      local v
      v, i = varint(s, i)
      if v == nil then return false end
      each(num, v)
    elseif wire == 2 then
      local n
      n, i = varint(s, i)
      if n == nil or i + n - 1 > #s then return false end
      each(num, s:sub(i, i + n - 1))
      i = i + n
    elseif wire == 5 then i = i + 4
    elseif wire == 1 then i = i + 8
    else return false end
  end
  return true
end

local function zigzag(v) if v % 2 == 0 then return v // 2 else return -(v + 1) // 2 end end

local function readTriple(s)
  local t = { 0, 0, 0 }
  fields(s, function(n, v) if n >= 1 and n <= 3 and type(v) == "number" then t[n] = zigzag(v) end end)
  return t
end

local function writeVarint(v)
  local out = {}
  repeat
    local b = v % 128
    v = v // 128
    out[#out + 1] = string.char(v > 0 and b + 128 or b)
  until v == 0
  return table.concat(out)
end

-- the map request writes all five of its numbers; the others are 0
local function enterMapBody(mapId)
  return "\8" .. writeVarint(mapId) .. "\16\0\24\0\32\0\40\0"
end

-- a role name is a few characters (creation refuses more than 32): a longer one is cut where it comes in, so that
-- the line, the labels and the log hold a name and not whatever the server sent
local MAX_NAME = 64
local function boundName(name)
  local cut = utf8.offset(name, MAX_NAME + 1)
  if cut == nil or cut > #name then return name end
  ReleaseLogger.LogWarning("Lua", 2, "Sample", string.format("online: a role name of %d bytes is cut to its first %d characters", #name, MAX_NAME))
  return name:sub(1, cut - 1)
end

local function readRole(body)
  local name, level = nil, nil
  local ok = fields(body, function(num, v)
    if num == 2 and type(v) == "string" then name = v end
    if num == 4 and type(v) == "string" then
      local key, value = nil, nil
      fields(v, function(n, x) if n == 1 then key = x elseif n == 2 then value = x end end)
      if key == LEVEL_KEY then level = value end
    end
  end)
  if not ok or name == nil then return nil end
  return boundName(name), level or 0
end

local function askRole(text)
  set(text)
  chnl:SendMsgFromLua(ROLE_REQ, "", 1, 8)
end

local function onConnect(ok, err, body, reconnected)
  failed = not ok
  if not ok then
    set("connect failed (" .. err .. ")")
  elseif reconnected then
    askRole("reconnected, asking for the role")
  else
    askRole("logged in, asking for the role")
  end
end

local function onClose(err)
  failed = true
  if err == 2 then set("server unreachable: refused or timed out")
  elseif err == 5 then set("login failed")
  else set("connection lost (" .. err .. ")") end
end

NetworkMgr = NetworkMgr or {}

local handlers = {}

-- the role record that arrived last ({ name, level }), and who hears it instead of the map entry going out at once
online.role = nil
online.onRole = nil

function online.enterMap()
  chnl:SendMsgFromLua(ENTER_MAP_REQ, enterMapBody(SAMPLE_MAP), 1, 8)
end

handlers[ROLE_REQ] = function(body)
  local name, level = readRole(body)
  if not name then set("unreadable role record") return end
  set(string.format("%s, level %d", name, level))
  online.role = { name = name, level = level }
  if online.onRole then online.onRole(online.role) else online.enterMap() end
end

-- another module's request and the handler of its reply (the role record's reader for a record it gets back)
online.readRole = readRole
function online.send(cmd, body, onReply)
  if chnl == nil or failed then return false end
  if onReply then handlers[cmd] = onReply end
  chnl:SendMsgFromLua(cmd, body, 1, 8)
  return true
end

handlers[ENTER_MAP_INFO_NOTIFY] = function(body)
  local id, pos = nil, nil
  fields(body, function(n, v)
    if n == 1 and type(v) == "number" then id = v end
    if n == 2 and type(v) == "string" then pos = readTriple(v) end
  end)
  if id and pos then
    map = string.format("map %d", id)
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("online: placed in map %d at (%.1f, %.1f, %.1f) m", id, pos[1] / 100, pos[2] / 100, pos[3] / 100))
  end
end

handlers[ENTER_VIEW_NOTIFY] = function(body)
  local count = 0
  fields(body, function(n, v) if (n == 1 or n == 2) and type(v) == "string" then count = count + 1 end end)
  inView = count
end

function NetworkMgr.OnSocket(cmd, seq, notify, body)
  local h = handlers[cmd]
  if h then h(body) end
end

function NetworkMgr.OnSocketTimeout(cmd, seq, body, reason)
  if cmd == ROLE_REQ then set("role request failed (" .. tostring(reason) .. ")") end
end

function online.connect(host, port, account, token)
  chnl = Network.NetEngine.Instance:GetGameChnl()
  chnl:AddConnectEventHander(onConnect)
  chnl:AddCloseEventHander(onClose)
  chnl:SetLoginReqForLua(LOGIN_REQ, "account=" .. account .. "&token=" .. token)
  set("connecting to " .. host .. ":" .. port .. " as " .. account)
  chnl:Connect(host, port)
end

local target = nil

-- the SDK's login answer: {"openid", "token", ...}; the account login carries both
SampleOnline = SampleOnline or {}
function SampleOnline.OnLogin(text)
  local ok, data = pcall(cjson.decode, text)
  if not ok or type(data) ~= "table" or data.openid == nil or data.openid == "" then
    set("login failed: no account")
    return
  end
  online.connect(target.host, target.port, data.openid, data.token or "")
end

-- starts the road when the gateway or the configuration names a game server
function online.start()
  local sdk = SDKManager.GetSdkInstance()
  local host = sdk and sdk:GetHostUrl() or ""
  local port = sdk and sdk:GetPort() or 0
  if host == nil or host == "" or port <= 0 then
    set("offline: no game server configured")
    return
  end
  target = { host = host, port = port }
  if not Engine.PlayerPrefs.HasKey(ACCOUNT_KEY) then Engine.PlayerPrefs.SetString(ACCOUNT_KEY, SAMPLE_ACCOUNT) end
  set("logging in")
  sdk:LoginByLua("SampleOnline.OnLogin", "", false)
end

-- the QQ game hall's boss key: the hall tells the game to hide or show itself; the sample notes its "show" text
local BOSS_KEY = "MSG_QQPLATFORM_CMD_BOSSKEY"
online.bossKey = nil

do
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, a, ...)
    if cmd == BOSS_KEY then
      online.bossKey = a or ""
      ReleaseLogger.Log("Lua", 3, "Sample", "online: the hall's boss key, show '" .. online.bossKey .. "'")
    elseif before then
      before(cmd, a, ...)
    end
  end
end

local LEVELS = { "LOW", "MEDIUM", "HIGH", "MidLow", "HIGHHIGH", "FIALED" }

function online.text()
  local hw = HardwareManager.Instance
  local level = hw and math.floor(hw:GetHardwareLevel()) or 0
  -- short: the status line also carries the frame count
  local hardware = " · " .. (LEVELS[level] or tostring(level))
  if online.bossKey then hardware = hardware .. " · boss key " .. online.bossKey end
  if not map then return state .. hardware end
  if inView then return string.format("%s · %s, %d in view%s", state, map, inView, hardware) end
  return state .. " · " .. map .. hardware
end

return online
