-- The online services page: the chat agent logs in to the loopback online service, joins a room, sends a line and
-- gets its echo, then plays a voice message to its end; the picture tool fetches an avatar from the same service
-- and cuts it to a centred square for the round frame. The compiled page builds the objects (UIServicesSample).
local services = {}
local IM = "MSG_YOUMI_IM"
local ROOM = "sample_room"

local function line(i, text)
  services.page:SetLine(i, text)
  ReleaseLogger.Log("Lua", 3, "Sample", "services: " .. text)
end

function services.on(sub, a)
  local im = YouMiAgent.Instance
  if sub == im.LOGIN_CALLBACK then
    line(1, "chat: logged in as " .. tostring(a))
    im:JoinChatRoom(ROOM)
  elseif sub == im.JOINROOM_CALLBACK then
    line(2, "chat: joined " .. tostring(a))
    im:SendTextMsg(a, 2, '{"RoleID":"1","RoleName":"Sample","RoleGrade":1,"WeaponType":1,"Content":"hello from the sample","ChannelID":2}', "")
  elseif sub == im.RECEIVETEXTMSG_CALLBACK then
    line(3, "chat: echo \"" .. tostring(string.match(a, '"Content":"([^"]*)"')) .. "\"")
    line(4, "voice: playing message 1001")
    im:PlayVoice("1001")
  elseif sub == im.PLAYCOMPLETION_CALLBACK then
    line(4, "voice: played to PLAYCOMPLETION_CALLBACK")
  end
end

local function listen()
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, sub, a, ...)
    if cmd == IM then
      services.on(sub, a)
    elseif before then
      before(cmd, sub, a, ...)
    end
  end
end

function services.show()
  listen()
  local page = UIServicesSample.Show()
  services.page = page
  local im = YouMiAgent.Instance
  im:Init()
  im:Login("sample_player", "")
  local url = UIServicesSample.AvatarUrl()
  if url == "" then
    line(5, "avatar: no online service configured")
  else
    ImageUpDownTool.Instance:SetAsyncImageByRawUrl("SOURCE", url, page.avatar, true, true, 0, 1, function(code)
      line(5, code == 0 and "avatar: cut to a circle's square" or "avatar: failed with " .. code)
    end)
  end
  return page
end

function services.update(dt)
end

-- the moments the page photographs, by its own frame count ("services_<name>.png" in the data folder's "photo")
services.photos = { [300] = "services" }

return services
