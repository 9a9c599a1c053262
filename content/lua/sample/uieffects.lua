-- The UI effects page (--sample uieffects): an effect quad over one widget and under another, a stroke painted on a canvas from
-- points the script feeds, as touch drags would, and the page's background: the scene behind it captured and blurred.
local effects = {}
local frames = 0

function effects.show()
  effects.page = UIEffectsSample.Show()
  return effects.page
end

function effects.update(dt)
  frames = frames + 1
  -- the page's background: the scene behind it, captured and blurred
  if frames == 2 then UIBlurHelper.UpdateRenderTexture("uieffects_bg") end
  if frames == 4 and effects.page ~= nil then effects.page:ShowBackground("uieffects_bg") end
  local canvas = effects.page and effects.page.canvas
  if canvas == nil or frames < 3 or frames > 60 then return end
  -- a wave across the canvas's middle, in screen pixels
  local t = (frames - 3) / 57
  local w, h = effects.page.ScreenWidth, effects.page.ScreenHeight
  canvas:DrawPoint(w * (0.1 + 0.8 * t), h * (0.5 + 0.2 * math.sin(t * 6.28)))
end

-- the moments the page photographs, by its own frame count ("uieffects_<name>.png" in the data folder's "photo")
effects.photos = { [30] = "uieffects" }

return effects
