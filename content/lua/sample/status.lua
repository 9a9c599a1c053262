-- One screen: a title line and a status line, drawn by the compiled UI layer; and the short tip window.
local status = {}

function status.show(title, line)
  LuaScreen.Show("sample_main_ui", title, line)
end

function status.set(line)
  LuaScreen.SetLine(line)
end

-- the title's opacity (0 to 1)
function status.fadeTitle(alpha)
  LuaScreen.SetTitleAlpha(alpha)
end

-- the status line moved out of the way, to the top edge of the screen, in smaller letters
function status.toEdge()
  -- right of the hero's health bar and buff line at the top left (they reach 266 units left of the centre)
  LuaScreen.PlaceLine(120, 330, 22)
end

-- the role and the prompt under the status line, kept until the screen changes
function status.prompt(role, prompt)
  LuaScreen.SetPrompt(role or "", prompt or "")
end

-- the tip window taken down at once, so that a start-up tip does not linger over the next screen
function status.clearTip()
  if Tip.HasInstance then Tip.Instance:TweenFinish() end
end

-- the title moved out of the way, above the middle, where the camera keeps the hero
function status.titleUp()
  LuaScreen.PlaceTitle(0, 220, 0)
end

-- the tip window of the UI root: a line that fades out after a few seconds
function status.tip(text)
  local tip = Tip.Instance
  if tip then tip:ShowTip(text) end
end

return status
