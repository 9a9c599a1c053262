-- The head-up page: a name and a bar over each moving shape of the sample scene, moved by the head-up vertex
-- helper's worker, and damage numbers rising from the shapes. hurt_number_mgr here is a small stand-in for the
-- game's: it keeps the pool of tips by instance id and takes each back when its animation ends.
local hud = { every = 0.3 }
local timer = 0
local spawned = 0

hurt_number_mgr = { pool = {}, live = {}, clock = 0, recent = {} }

-- numbers shown on one spot while the last one there still starts its rise stand a line above it, so that two
-- bites at once read as two numbers, not one glyph; numbers from different sources on one spot stand side by side,
-- each source in a lane of its own; numbers on the hero stand aside of its name and bar
local LINE, STACK_SECONDS = 36, 0.45
local LANE, LANES = 64, { 0, 1, -1, 2, -2, 3, -3 }
-- screen pixels right of the hit point: past the half width of the hero's name
local HERO_ASIDE = 150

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

-- where a world point shows on screen, in pixels (without a game camera, a metre for a hundred)
function hurt_number_mgr.screen(x, y, z)
  local p = hud.page ~= nil and hud.page:ScreenAt(x, y, z) or nil
  if p == nil then return x * 100, y * 100 end
  return p.X, p.Y
end

-- the place (across, up; screen pixels) a number shown now at (x, y, z) from a source (any value; nil for none)
-- takes: a source's numbers on one spot go a line up at a time in their own lane; another source's take the
-- nearest lane that no number shown on screen there holds
function hurt_number_mgr.place(x, y, z, source, onHero)
  local now, keep = hurt_number_mgr.clock, {}
  local sx, sy = hurt_number_mgr.screen(x, y, z)
  local aside = onHero and HERO_ASIDE or 0
  local line, across = 0, nil
  for _, r in ipairs(hurt_number_mgr.recent) do
    if now - r.t < STACK_SECONDS then
      keep[#keep + 1] = r
      if r.source == source and math.abs(r.sx - sx) < LANE and math.abs(r.sy - sy) < LINE then
        across = r.across
        if r.line >= line then line = r.line + 1 end
      end
    end
  end
  if across == nil then
    for _, lane in ipairs(LANES) do
      local a, free = aside + lane * LANE, true
      for _, r in ipairs(keep) do
        if math.abs(sx + a - r.sx - r.across) < LANE and math.abs(sy - r.sy - r.line * LINE) < LINE then free = false break end
      end
      if free then across = a break end
    end
    across = across or aside
  end
  keep[#keep + 1] = { sx = sx, sy = sy, t = now, line = line, across = across, source = source }
  hurt_number_mgr.recent = keep
  return across, line * LINE
end

-- the line (from 0) a number shown now at (x, y, z) takes, of one source
function hurt_number_mgr.line(x, y, z)
  local _, up = hurt_number_mgr.place(x, y, z, nil, false)
  return up / LINE
end

function hurt_number_mgr.Spawn(x, y, z, amount, source, onHero)
  local across, up = hurt_number_mgr.place(x, y, z, source, onHero)
  local tip = table.remove(hurt_number_mgr.pool) or hud.page:NewTip()
  hurt_number_mgr.live[tip.instanceID] = tip
  tip:PlayTipNumberByOffset(x, y, z, 0, amount, 100, across, up, 0)
  tip:PlayAnimationByIndex(0)
end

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
