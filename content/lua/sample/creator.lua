-- The character creator's sample page: the palette's hue ring and colour board. The script picks the hue itself,
-- a point on the ring 94 units left of and 34 below its centre (a sky blue), and the board is rebuilt for it.
local status = require "sample.status"

local creator = {}

function creator.show()
  status.show("Character creator", "palette: the board of the hue the script picked")
  UISys.Instance:CreateUIByName("KneadFaceSample")
  local palette = KneadFacePaletteUI.Instance
  if palette == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no palette: the creator window did not open")
    return
  end
  palette:OnRefreshColorBoardToLua(94, -34)
  ReleaseLogger.Log("Lua", 3, "Sample", "creator: board rebuilt for the ring point (94, -34)")
end

return creator
