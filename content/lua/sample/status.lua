-- One screen: a title line and a status line, drawn by the compiled UI layer.
local status = {}

function status.show(title, line)
  LuaScreen.Show("sample_main_ui", title, line)
end

function status.set(line)
  LuaScreen.SetLine(line)
end

return status
