-- The character creator's sample page: the sample head in close-up with three sliders, the palette's hue ring and
-- colour board. The script picks the hue itself, a point on the ring 94 units left of and 34 below its centre (a
-- sky blue), and the board is rebuilt for it. It puts eye shadow and blush on the face; a second later it moves the
-- jaw and brow sliders, chooses lips in the palette's colour with the mark, and swaps the short hair for the long. Dragging a slider or picking a
-- colour does the same through the messages the window and the palette send.
local status = require "sample.status"

local creator = {}
local fs, sample, face
local frames = 0
local lips = nil

-- a kneading request of the base make-up, and the lips in their colour once chosen
local function compose()
  local request = {
    { id = 103, Saturation = 1, alpha = 1, changeColor = Engine.Color.white, facetype = 1 },
    { id = 102, Saturation = 1, alpha = 0.8, changeColor = Engine.Color.white, facetype = 1 },
  }
  if lips then
    request[3] = { id = 101, Saturation = 1, alpha = 1, changeColor = lips, facetype = 1 }
    request[4] = { id = 104, Saturation = 1, alpha = 1, changeColor = Engine.Color.white, facetype = 1 }
  end
  fs:SetTextureByLua(face, request, 1, true)
end

local function slide(n, value)
  sample:SetSlider(n, value)
  fs:SetBone(sample.Head, n, 1, value, true)
end

-- what the window and the palette send; other commands go on to the listeners before this one
Notifier = Notifier or {}
local before = Notifier.dispatchCmdForCSharp
local told = {}
function Notifier.dispatchCmdForCSharp(cmd, a, b, ...)
  if fs ~= nil and face ~= nil and cmd == "MSG_SAMPLE_FACE_SLIDER" then
    fs:SetBone(sample.Head, a, 1, b, true)
    -- a drag moves the slider every frame: its value is told in steps of a twentieth, and at its ends
    if told[a] == nil or math.abs(told[a] - b) >= 0.05 or (told[a] ~= b and (b == 0 or b == 1)) then
      told[a] = b
      ReleaseLogger.Log("Lua", 3, "Sample", string.format("creator: slider %d at %.2f", a, b))
    end
  elseif fs ~= nil and face ~= nil and cmd == "MSG_KNEAD_FACE_FINAL_COLOR" then
    lips = a
    compose()
    ReleaseLogger.Log("Lua", 3, "Sample", "creator: colour chosen: " .. (tostring(a):gsub("%):.*$", ")")))
  end
  if before then return before(cmd, a, b, ...) end
end

function creator.show()
  status.show("Character creator", "the sample head, its sliders and the palette")
  UISys.Instance:CreateUIByName("KneadFaceSample")
  local palette = KneadFacePaletteUI.Instance
  sample = KneadFaceSample.Instance
  if palette == nil or sample == nil then
    ReleaseLogger.LogWarning("Lua", 3, "Sample", "no palette: the creator window did not open")
    return
  end
  -- the board of the sky blue drawn 94 units left of and 34 below the ring's centre: the refresh reads the hue picture
  -- mirrored in x and without its margin, at (128 - 39, 128 + 21) of a picture centred at 183
  palette:OnRefreshColorBoardToLua(39, 21)
  -- the ring's marker on that point (x right, y up from the ring's centre); the board's marker stays on the pure
  -- hue, the colour the refresh chose
  if palette.ringColorPoint ~= nil then
    palette.ringColorPoint.transform.localPosition = System.Numerics.Vector3(-94, -34, 0)
  end
  ReleaseLogger.Log("Lua", 3, "Sample", "creator: board rebuilt for the ring point (-94, -34)")
  face = sample:ShowHead("Prefabs/Actor/Player/face/head01")
  if face == nil then return end
  fs = FaceSystem.Instance
  for n = 1, 3 do slide(n, 0.5) end
  compose()
end

function creator.update(dt)
  frames = frames + 1
  if frames == 60 and face ~= nil then
    slide(1, 1.0)
    slide(2, 0.9)
    slide(3, 1.0)
    lips = KneadFacePaletteUI.Instance.outputColor
    compose()
    if sample.Hair ~= nil then fs:changeHair(sample.Hair, "", "Prefabs/Actor/Player/face/hair_long01") end
    status.set("sliders moved: jaw down, chin wider, brows up; lips in the palette's colour; long hair")
    ReleaseLogger.Log("Lua", 3, "Sample", "creator: sliders moved and lips chosen")
  end
end

-- the moments the page photographs, by its own frame count ("creator_<name>.png" in the data folder's "photo")
creator.photos = { [30] = "before", [90] = "after" }

return creator
