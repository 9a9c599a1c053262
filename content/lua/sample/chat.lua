-- The chat page: chat lines with static and animated emoticons, a lace face, a line typed by another player (its
-- markup is shown as typed), a line cut to one line, and an icon label. The compiled page builds the objects; this
-- script shows the texts.
local chat = {}

chat.lines = {
  hello = "Hello ^001 a wave ^002 and a spin ^003 ^9",
  player = "[ff0000]typed by a player[-] ^002",
  split = "A long line is cut to one line here ^001 and the rest ^002 never shows",
  icons = "Reward: [img]coin[-] 120   [img]gem[-] 5",
}

function chat.show()
  local page = UIChatSample.Show()
  chat.page = page
  local width = UIChatSample.LineWidth
  page.hello:Show(chat.lines.hello, width, false, false)
  page.player.plainText = true
  page.player:Show(chat.lines.player, width, false, false)
  page.split:Show(chat.lines.split, 520, true, false)
  page.lacey:Show(EmoticonMgr.AddPreLaceyFace("cat"), width, false, false)
  page.icons:Show(chat.lines.icons, width)
  return page
end

function chat.update(dt)
end

-- the moments the page photographs, by its own frame count ("chat_<name>.png" in the data folder's "photo")
chat.photos = { [60] = "chat" }

return chat
