-- The head-up page: a name and a bar over each moving shape of the sample scene, moved by the head-up vertex
-- helper's worker, and damage numbers rising from the shapes. hurt_number_mgr here is a small stand-in for the
-- game's: it keeps the pool of tips by instance id and takes each back when its animation ends.
local hud = { every = 0.3 }
local timer = 0
local spawned = 0

hurt_number_mgr = { pool = {}, live = {}, clock = 0, recent = {} }

-- numbers shown on one spot while the last one there still starts its rise stand a line above it, so that two
-- bites at once read as two numbers, not one glyph
local LINE, STACK_SECONDS, NEAR = 36, 0.45, 0.5

function hurt_number_mgr.RecycleTip(id)
  local tip = hurt_number_mgr.live[id]
  if tip == nil then return end
  hurt_number_mgr.live[id] = nil
  table.insert(hurt_number_mgr.pool, tip)
end

function hurt_number_mgr.ClearDestroyTipObj(id)
  hurt_number_mgr.live[id] = nil
end

function hurt_number_mgr.tick(dt)
  hurt_number_mgr.clock = hurt_number_mgr.clock + dt
end

-- the line (from 0) a number shown now at (x, y, z) takes
function hurt_number_mgr.line(x, y, z)
  local now, line, keep = hurt_number_mgr.clock, 0, {}
  for _, r in ipairs(hurt_number_mgr.recent) do
    if now - r.t < STACK_SECONDS then
      keep[#keep + 1] = r
      if (r.x - x) ^ 2 + (r.y - y) ^ 2 + (r.z - z) ^ 2 < NEAR * NEAR and r.line >= line then line = r.line + 1 end
    end
  end
  keep[#keep + 1] = { x = x, y = y, z = z, t = now, line = line }
  hurt_number_mgr.recent = keep
  return line
end

function hurt_number_mgr.Spawn(x, y, z, amount)
  local line = hurt_number_mgr.line(x, y, z)
  local tip = table.remove(hurt_number_mgr.pool) or hud.page:NewTip()
  hurt_number_mgr.live[tip.instanceID] = tip
  tip:PlayTipNumberByOffset(x, y, z, 0, amount, 100, 0, line * LINE, 0)
  tip:PlayAnimationByIndex(0)
end

-- bars: a page without the scene's shapes, whose bars the caller adds over its actors
function hud.show(bars)
  HUDVertHelper.sIsOpen = true
  HUDVertHelper.Init()
  hud.page = bars and UIHudSample.ShowBars() or UIHudSample.Show()
  -- the tips are the page's: a new page (a level entered again) replaces the old one with its tips
  hurt_number_mgr.pool, hurt_number_mgr.live = {}, {}
  return hud.page
end

function hud.update(dt)
  hurt_number_mgr.tick(dt)
  if hud.page == nil or hud.page.NameCount == 0 then return end
  timer = timer + dt
  if timer < hud.every then return end
  timer = timer - hud.every
  spawned = spawned + 1
  local p = hud.page:HeadAt(spawned % hud.page.NameCount)
  hurt_number_mgr.Spawn(p.X, p.Y - 0.6, p.Z, (spawned * 137) % 900 + 100)
end

-- the moments the page photographs, by its own frame count ("hud_<name>.png" in the data folder's "photo")
hud.photos = { [90] = "hud" }

return hud
