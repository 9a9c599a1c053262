-- One screen: a title line and a status line, drawn by the compiled UI layer; and the short tip window.
local status = {}

function status.show(title, line)
  LuaScreen.Show("sample_main_ui", title, line)
end

function status.set(line)
  LuaScreen.SetLine(line)
end

-- the tip window of the UI root: a line that fades out after a few seconds
function status.tip(text)
  local tip = Tip.Instance
  if tip then tip:ShowTip(text) end
end

return status
