-- The grid page: a sectioned grid of 1,000 numbered entries (ten sections of 100, four to a line, each section's
-- title in the gap above it) and a chat table of lines of mixed heights. The compiled page builds the objects; this
-- script fills them, draws each item when the grid reports a fill, and scrolls the grid to the second section.
local grids = { frames = 0 }

local FILL = "MSG_LOOP_GRID_LUA_ITEM_FILLITEM"

-- chat lines of three sizes, every fifth a longer one
function grids.chatHeight(row)
  local h = 36 + 18 * (row % 3)
  if row % 5 == 0 then h = h + 26 end
  return h
end

function grids.cellText(value)
  return value >= 0 and tostring(value) or ""
end

function grids.titleText(key)
  return key >= 0 and ("Section " .. key) or ""
end

-- the compiled side's commands arrive here; other pages' handlers stay
local function listen()
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, a, b, c, ...)
    if cmd == FILL then
      UIGridSample.SetCell(a, grids.cellText(b), grids.titleText(c))
      grids.fills = (grids.fills or 0) + 1
    elseif before then
      before(cmd, a, b, c, ...)
    end
  end
end

function grids.show()
  listen()
  local page = UIGridSample.Show()
  grids.page = page
  local grid = page.grid
  -- entry n lies in section n // 100 + 1
  for n = 0, 999 do grid:AddDicDataByKey(n // 100 + 1, n) end
  grid:CreateScrollDicView()

  local chat = page.chat
  chat.OnItemUpdate = function(count, row)
    UIGridSample.SetChat(chat.drawingItem.gameObject, "chat line " .. row .. " of " .. count, grids.chatHeight(row))
  end
  chat:RefreshView(200)
  return page
end

-- once the grid has filled, it jumps near the end of section 1, and a scripted finger then drags it up to show the
-- end of section 1 and the start of section 2
function grids.update(dt)
  grids.frames = grids.frames + 1
  if grids.frames == 80 then grids.page.grid:MoveToIndex(72) end -- a 0-based entry: its line, 72 // 4
  if grids.frames == 90 then UIScriptedPointer.DragBy(grids.page.gridView, 0, 160, 20) end
end

-- the moments the page photographs, by its own frame count ("grids_<name>.png" in the data folder's "photo")
grids.photos = { [85] = "jumped", [130] = "dragged" }

return grids
