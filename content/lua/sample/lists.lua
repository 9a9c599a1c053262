-- The list page: a loop list of 1,000 chat-like rows of mixed heights, a wrap list of 30 rows shown at row 28, a
-- culled grid of 1,000 icons and a circle of buttons. The compiled page builds the objects; this script binds the
-- rows and drives the components.
local lists = {}

-- chat lines of three sizes, every seventh a longer one
function lists.rowHeight(row)
  local h = 40 + 22 * (row % 3)
  if row % 7 == 0 then h = h + 30 end
  return h
end

function lists.rowText(row)
  return "chat line " .. row
end

function lists.wrapText(row)
  return "wrap row " .. row
end

function lists.show()
  local page = UIListSample.Show()
  lists.page = page

  local loop = page.loop
  loop:SetOnInitializeItem(function(go, row)
    UIListSample.SetRow(go, lists.rowText(row), lists.rowHeight(row))
  end)
  loop:Init(1000)

  -- vertical wrap rows count 0, -1, -2, ... downwards; the page shows them from 1
  local wrap = page.wrap
  wrap.onInitializeItem = function(go, wrapIndex, realIndex)
    UIListSample.SetRow(go, lists.wrapText(1 - realIndex), 0)
  end
  wrap.onInitFinish = function()
    wrap:ShowIndex(28)
    wrap:WrapContent_AfterSetPosition()
  end

  page.grid:RefreshItemData()
  page.strip:InitGrid()

  local circle = page.circle
  circle.radius = 110
  circle.startAngle = 0
  circle:RefreshSort()
  return page
end

-- the moments the page photographs, by its own frame count ("lists_<name>.png" in the data folder's "photo")
lists.photos = { [60] = "lists" }

return lists
