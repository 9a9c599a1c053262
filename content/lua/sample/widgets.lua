-- The widget page: a health bar that drains and jumps, a stepped loading slider, a colour-picker slider, a drag list
-- of four items and a swipe area. The compiled page builds the objects; this script drives them: a health drop, a
-- colour picked at 0.6, and a scripted finger that drags the first item onto the third and then swipes.
local widgets = { frames = 0, commands = {} }
WidgetsPage = widgets

local RANK = "MSG_DRAG_CHANGE_RANK"

local function listen()
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, a, b, c, ...)
    if cmd == RANK then
      local line = RANK .. " " .. tostring(a) .. ": " .. b.name .. " onto " .. c.name
      widgets.commands[#widgets.commands + 1] = line
      UIWidgetSample.SetText(widgets.page.status, line)
    elseif before then
      before(cmd, a, b, c, ...)
    end
  end
end

-- the picker tells every change: (first parameter, value, second parameter, sibling index)
function widgets.onColour(v)
  widgets.page:ShowPickedColour()
end

function widgets.onSwipe(right, distance)
  widgets.swiped = right and "right" or "left"
  UIWidgetSample.SetText(widgets.page.swipeLabel, "swiped " .. widgets.swiped .. " by " .. distance)
end

function widgets.show()
  listen()
  local page = UIWidgetSample.Show()
  widgets.page = page
  page.picker:SetData(0, 0, "WidgetsPage.onColour")
  page.picker.value = 0.6
  return page
end

function widgets.update(dt)
  widgets.frames = widgets.frames + 1
  local page = widgets.page
  if widgets.frames == 20 then page.hp:SetCurrInfo(50, 100) end -- health drops to half: the bar drains
  if widgets.frames == 30 then UIScriptedPointer.Drag(page:Item(0), page:Item(2), 16, 2) end
  if widgets.frames == 70 then UIScriptedPointer.DragBy(page.swipe, 90, 0, 6) end
end

-- the moments the page photographs, by its own frame count ("widgets_<name>.png" in the data folder's "photo")
widgets.photos = { [15] = "full", [60] = "drained", [110] = "swiped" }

return widgets
