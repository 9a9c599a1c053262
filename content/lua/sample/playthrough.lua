-- The sample play-through (a sample, not the game's script set): from the start screen to a won level, through the
-- sample pages' own modules. 1 the start-up update has run and the kernel started (the start screen shows the
-- versions); 2 the online road logs in and the role list arrives; 3 a profession is chosen and the face shaped in
-- the creator's close-up, and the loopback server creates the role; 4 the sample level loads behind the loading
-- screen, the camera follows the hero and its health bar shows; 5 the waves come, the hero walks to them and casts
-- the normal chain and two button skills, damage numbers rise, monsters die and the waves end; 6 the level is won
-- and its settlement shown, with a sound; it offers to play again or to leave, as the defeat panel does. A hero that
-- falls (its hit points gone) loses the level: the wolves stop, and the defeat panel offers to try again (its button
-- or Enter: the level loads afresh) or to leave (its button or Escape: the game closes).
-- A person plays it with the keys and the mouse: Enter goes on from the start screen and creates the role (the
-- sliders are dragged with the mouse); W/A/S/D or the arrows (or a left-button drag) walk, J is the normal attack
-- and 1 and 2 the skill buttons (or a click on the button itself). With the program's --autoplay the script plays every step itself and quits at the end.
-- Each step is logged ("playthrough: step N ...") and, when playing alone, photographed at steps 3, 4, 5 and 6.
local kit = require "sample.pagekit"
local status = require "sample.status"
local online = require "sample.online"
local creator = require "sample.creator"
local level = require "sample.level"
local hud = require "sample.hud"
local render = require "sample.render"
local fighthud = require "sample.fighthud"

local play = {}
local auto = LuaScreen.Autoplay
local ROLE_CREATE = 60002
local PROFESSION = 1
local ROLE_NAME = "Sample Swordsman"
local NORMAL, BUTTON1, BUTTON2 = 10101, 10123, 10125
-- where a swing reaches, in metres
local REACH, CLOSE = 1.6, 0.8
local PRE_TARGET, LOCK_TARGET = 1, 4
-- game seconds a run that plays alone gives its level to start and its fight to end
local LEVEL_START, FIGHT_END = 60, 300

local phase = "title"
local clock, since = 0, 0
local role = nil
local face = { 0.5, 0.5, 0.5 }
local hero = nil
local function newFight() return { casts = 0, born = 0, killed = 0, hits = 0, damage = 0, normal = 0, buttons = {}, buffs = 0 } end
local fight = newFight()
local tries = 1
-- game seconds the hero's fall is watched before the defeat panel shows
local FALL = 1.5
-- the monsters tended, the hero's buffs told, the last swing of a run played alone: each fight's own
local tended, onHero, lastSwing = {}, {}, -1
local shots = {}
-- the skill system's class, found as the fight is staged (its first lookup imports it)
local skillSys = nil
local doneAt = nil

local function log(text)
  ReleaseLogger.Log("Lua", 3, "Sample", "playthrough: " .. text)
end

local function photo(name)
  if not auto or shots[name] then return end
  shots[name] = true
  kit.photo(name, function(n) log("photo " .. n) end)
end

-- a key pressed for the game: not while a text field (the developer console's command line) has the keys
local function pressed(key)
  if auto or Engine.UICamera.inputHasFocus then return false end
  local console = ConsoleMgr.Instance
  if console ~= nil and console.beShow then return false end
  return Engine.Input.GetKeyDown(key)
end

local function enter()
  return pressed("Return")
end

-- a play-through that cannot go on says why (and a run that plays alone ends with exit code 1)
local function fail(why)
  if play.failed then return end
  play.failed = true
  log("failed: " .. why)
  status.show("The play-through failed", why)
  SamplePlayStage.FailAutoplay(why)
end

local function go(next)
  phase = next
  since = 0
end

-- ---- 3: the profession and the face ------------------------------------------------------------------------

local function profession()
  local row = gdata.get("dataconfig_professiontype", "ProfessionID", PROFESSION)
  return row and gdata.field(row, "ProfessionString") or "?"
end

local function created(record)
  role = record
  log(string.format("step 3 done: role created: %s, level %d, profession %d, face %.2f/%.2f/%.2f",
    role.name, role.level, PROFESSION, face[1], face[2], face[3]))
  UISys.Instance:DestroyUIByName("KneadFaceSample")
  if online.role ~= nil then online.enterMap() end
  go("level")
  level.show()
end

local function create()
  local body = string.format("name=%s&profession=%d", ROLE_NAME:gsub(" ", "%%20"), PROFESSION)
  log("creating the role " .. ROLE_NAME)
  local sent = online.send(ROLE_CREATE, body, function(reply)
    local name, lv = online.readRole(reply)
    if not name then
      log("role creation refused")
      return
    end
    created({ name = name, level = lv })
  end)
  -- without a game server (none named, or one that cannot be reached) the role is the sample hero alone
  if not sent then
    log("no game server to create the role; the sample hero plays")
    created({ name = ROLE_NAME, level = 1 })
  end
end

local function toCreator()
  go("creator")
  render.stop()
  log(string.format("step 3: profession %d (%s) chosen", PROFESSION, profession()))
  creator.show()
  status.clearTip()
  if auto then
    status.set("the creator shapes the face by itself")
  else
    status.set("drag the sliders to shape the face; Enter creates the role")
  end
end

-- ---- 4 and 5: the level and the fight ----------------------------------------------------------------------

-- the role's skills, which its record keeps from the first entry on: a second try's entry gives none again (each
-- would join its button's list once more, and a list longer than the button's places is refused)
local skillsOf = nil
local function giveSkills()
  local data = Framework.GameKernel.GetDataCenter():GetPlayerData()
  if skillsOf ~= data then
    skillsOf = data
    data:ClearSkillInfo()
    local function add(kind, button, id)
      local info = NS_Player.ConfigSkillInfo()
      info.nSkillType = kind
      info.nBtnIndex = button
      info.uSkillID = id
      info.nLevel = 1
      data:AddSkillConfigInfo(info)
    end
    local C = NS_Player.ConfigSkillInfo
    add(C.Normal, 0, 10101)
    add(C.Normal, 0, 10121)
    add(C.Normal, 0, 10122)
    add(C.Active, 1, 10123)
    add(C.Active, 1, 10124)
    add(C.Active, 2, 10125)
  end
  hero.skillCtrl:OnRefreshSkillConfig()
  -- the role record would have held these at the level's load, whose preload walks them: walked here instead, so
  -- that the fight's first casts find their effects and the camera's shake made
  NS_SkillSys.SkillPreLoad.Instance:PreLoadHeroSkill()
  -- and what the walk queued made now, as the load would have made it before the fight, not in the fight's first frames
  NS_SkillSys.SkillPreLoad.Instance:CreateAllWaiting()
end

-- the hero's side and the monsters' (1 and 2) where the tables give them none, so that the swings find them; the
-- sample wolves come in with a few hit points, so that the sample fight is short
local WOLF_HP = 40
local MONSTER_NAME = "wolf"
-- the damage numbers made ahead: one for each of the level's monsters (a sweep over all of them while the numbers
-- of the last one still rise), at most TIPS_MOST, and HERO_TIPS for the hero's own wounds
local TIPS_MOST, HERO_TIPS = 32, 4
local function side(actor, camp)
  local data = actor:GetActorData()
  if data == nil then return end
  if data.mGroupCampID == 0 then data.mGroupCampID = camp end
  if camp == 2 and (data.MaxHP ~= WOLF_HP or data.Hp ~= WOLF_HP) then
    data.MaxHP = WOLF_HP
    data.Hp = WOLF_HP
  end
end

-- the monsters the level brings: each wave's and those standing in the scene
local function monstersOfLevel()
  local data = NS_Level.LevelObjectMgr.Instance:GetLevelBatchDataCenter():GetDataInfo()
  if data == nil then return 0 end
  local n = data.SceneMonsterCount
  for i = 0, data.LevelFlockCount - 1 do
    local flock = data.Flock[i]
    if flock ~= nil then n = n + flock.MonsterCount end
  end
  return n
end

local function stage()
  SamplePlayStage.Stage(hero)
  side(hero, 1)
  giveSkills()
  skillSys = NS_SkillSys.SkillSys
  hud.show(true)
  hud.page:AddActor(hero, role.name)
  -- a bar for each of the level's monsters, made now: the waves take them instead of building theirs in the fight
  hud.page:Reserve(monstersOfLevel(), MONSTER_NAME)
  -- and the damage numbers a fight shows at once: the hits take them
  hud.page:ReserveTips(math.min(monstersOfLevel(), TIPS_MOST) + HERO_TIPS)
  local p = hero:GetPosition()
  fight.home = p
  log(string.format("step 4 done: level %d loaded, hero %s at (%.1f, %.1f), camera following, health bar shown",
    Framework.GameKernel.GetLevelSys():GetCurLevelID(), role.name, p.X, p.Z))
  if auto then status.show("Level 1001", "the hero fights by itself")
  else status.show("Level 1001", "W/A/S/D or arrows walk, J normal attack, 1 and 2 skills") end
  -- the hint goes to the top edge and the title above the hero, then fades, so that nothing stands over the fight
  status.toEdge()
  status.titleUp()
  status.clearTip()
  fighthud.show(hero, role.name)
end

-- the level's title: held a second, then faded out over the next
local function fadeTitle()
  local t = clock - fight.start
  if t > 2.2 then return end
  status.fadeTitle(math.max(0, math.min(1, 2 - t)))
end

-- each living monster once it is ready: its side, its hit points, its bar
local function tend()
  local alive = Framework.GameKernel.GetLevelSys():GetAllAliveMonster()
  for i = 0, (alive and alive.Count or 0) - 1 do
    local m = alive:get_Item(i)
    local id = m:GetID()
    local data = m:GetActorData()
    -- ready: its fight attributes have given it its hit points
    if not tended[id] and data ~= nil and data.MaxHP > 0 then
      tended[id] = true
      side(m, 2)
      hud.page:AddActor(m, MONSTER_NAME)
    end
  end
end

-- the nearest living monster, its distance, where it and the hero stand (each position is read once a frame: every
-- read hands the script a new object), and how many stand within a metre of the hero
local function nearest()
  local alive = Framework.GameKernel.GetLevelSys():GetAllAliveMonster()
  local p = hero:GetPosition()
  local best, bestD, bestQ, close = nil, nil, nil, 0
  for i = 0, (alive and alive.Count or 0) - 1 do
    local m = alive:get_Item(i)
    if not m.IsDied then
      local q = m:GetPosition()
      local d = math.sqrt((q.X - p.X) ^ 2 + (q.Z - p.Z) ^ 2)
      if bestD == nil or d < bestD then best, bestD, bestQ = m, d, q end
      if d < 1 then close = close + 1 end
    end
  end
  return best, bestD, p, bestQ, close
end

local function cast(id, what)
  local result = skillSys.Instance:InputSkillFromUI(hero, id)
  fight.casts = fight.casts + 1
  -- a button refused (the skill before it still running) is pressed again at the next swing
  if what == "normal" then fight.normal = fight.normal + 1
  elseif tostring(result) == "0" then fight.buttons[what] = (fight.buttons[what] or 0) + 1 end
  log(string.format("cast %s %d -> %s", what, id, tostring(result)))
end

-- one frame of the hero's fight when playing alone: walk to the nearest monster, then swing, with the buttons between
local function autoFight()
  local target, d, p, q = nearest()
  if target == nil then
    -- between the waves: back to where the hero stood, where the level's next volume appears
    local home = fight.home
    local dx, dz = home.X - p.X, home.Z - p.Z
    local away = math.sqrt(dx * dx + dz * dz)
    if away > 0.5 then SamplePlayStage.Walk(dx / away, dz / away) else SamplePlayStage.Push(0, 0) end
    return
  end
  if d > REACH then
    SamplePlayStage.Walk((q.X - p.X) / d, (q.Z - p.Z) / d)
    return
  end
  -- a monster on the hero's toes is out of the swing's fan: a step back first
  if d < CLOSE then
    SamplePlayStage.Walk(d > 0.01 and (p.X - q.X) / d or 0, d > 0.01 and (p.Z - q.Z) / d or -1)
    return
  end
  SamplePlayStage.Push(0, 0)
  -- the swing turns the hero to its target
  hero.targetCtrl:SetTargetID(PRE_TARGET, target:GetID(), 0, false)
  hero.targetCtrl:SetTargetID(LOCK_TARGET, target:GetID(), 0, false)
  hero:LookAt(q.X, q.Y, q.Z)
  if since - lastSwing < 0.45 then return end
  lastSwing = since
  local ctrl = hero.skillCtrl
  -- the guard of button 2 after the first swing, the whirlwind of button 1 after the second
  if (fight.buttons["button 2"] or 0) == 0 and fight.normal >= 1 then
    cast(ctrl:GetUISkillByIndex(2), "button 2")
  elseif (fight.buttons["button 1"] or 0) == 0 and fight.normal >= 2 then
    cast(ctrl:GetUISkillByIndex(1), "button 1")
  else
    cast(ctrl:GetNormalSkillID(), "normal")
  end
end

-- a person's hero, told once a second: where it stands and whether that is the walkable ground
local toldAt = -1
local function tellWhere()
  if clock - toldAt < 1 then return end
  toldAt = clock
  -- the monster to walk to, as fresh as the hero's place (the level's own line comes every 120 frames, which a slow
  -- machine stretches to many seconds), and how many stand at the hero's side: a ring of them holds it in place
  local m, d, p, q, close = nearest()
  -- for the log file alone: a line a second would drown the console's view
  ReleaseLogger.LogDetail("Lua", 3, "Sample", string.format("playthrough: hero at (%.2f, %.2f, %.2f), on the walkable ground %s, %s", p.X, p.Y, p.Z, tostring(SamplePlayStage.OnWalkable(hero)), SamplePlayStage.Posture(hero)))
  if m ~= nil then
    ReleaseLogger.LogDetail("Lua", 3, "Sample", string.format("playthrough: the nearest monster %.1f m away at (%.2f, %.2f), %d within a metre", d, q.X, q.Z, close))
  else
    ReleaseLogger.LogDetail("Lua", 3, "Sample", "playthrough: no monster living")
  end
end

local function manualFight()
  tellWhere()
  local ctrl = hero.skillCtrl
  -- a key, or the pointer on its button
  if pressed("J") or fighthud.tapped(0) then cast(ctrl:GetNormalSkillID(), "normal") end
  for n = 1, 2 do
    if (pressed(tostring(n)) or fighthud.tapped(n)) and ctrl:GetUISkillCDByIndex(n) <= 0 then cast(ctrl:GetUISkillByIndex(n), "button " .. n) end
  end
end

local function won()
  local sys = Framework.GameKernel.GetLevelSys()
  if not sys:IsAllBatchOver() then return false end
  local alive = sys:GetAllAliveMonster()
  return alive == nil or alive.Count == 0
end

local function settle()
  -- no wave brought a monster (a missing monster table, a level without its waves): nothing was fought
  if fight.born == 0 then
    fail("level " .. Framework.GameKernel.GetLevelSys():GetCurLevelID() .. " ended without a monster born")
    go("failed")
    return
  end
  -- the last blow's number, when it fell outside the actors' update (a press in the frame of the blow deals it at
  -- once), waits for the end of the frame: shown and counted now, before the fight is over
  LevelActorMgr.Instance:CallShowHurtInfor()
  go("won")
  SamplePlayStage.Push(0, 0)
  log(string.format("step 5 done: %d monsters born, %d killed, %d hits for %d damage, %d casts (%d normal, %d button 1, %d button 2), %d buffs, waves over",
    fight.born, fight.killed, fight.hits, fight.damage, fight.casts, fight.normal, fight.buttons["button 1"] or 0, fight.buttons["button 2"] or 0, fight.buffs))
  local line = string.format("%s · %d monsters defeated · %d damage · %.0f s", role.name, fight.killed, fight.damage, fight.time)
  status.show("", "")
  fighthud.settle("Victory: level " .. Framework.GameKernel.GetLevelSys():GetCurLevelID(), fight.killed, fight.damage, fight.time,
    "Play again (Enter)", "Leave (Esc)")
  local sound = AudioSysNew.Instance
  sound:PlayClickSound("Sample")
  log("step 6 done: level won, settlement shown: " .. line .. "; sound posted")
end

-- ---- a lost level: the hero fallen ---------------------------------------------------------------------------

local function lost()
  go("lost")
  SamplePlayStage.Push(0, 0)
  fight.time = clock - fight.start
  local data = hero:GetActorData()
  log(string.format("step 5: the hero fell: hp %d of %d after %.0f s, %d monsters killed", math.max(0, data.Hp), data.MaxHP, fight.time, fight.killed))
  level.halt()
  -- the fall, held on its last frame
  hero:PlayAction("Death", 0.1, -1, 0)
  -- played alone the fight is the script's: a fall is a run that did not finish
  if auto then fail("the hero fell in level " .. Framework.GameKernel.GetLevelSys():GetCurLevelID()) end
end

local function defeat()
  play.defeated = true
  local id = Framework.GameKernel.GetLevelSys():GetCurLevelID()
  fighthud.defeat("Defeat: level " .. id, string.format("the hero fell · %d monsters defeated · %.0f s", fight.killed, fight.time),
    "Try again (Enter)", "Leave (Esc)")
  log(string.format("step 6: level %d lost, defeat panel shown: try again (Enter), leave (Escape)", id))
end

local function retry(what)
  tries = tries + 1
  play.defeated = nil
  level.standUp()
  UIFightSample.Hide()
  hero = nil
  fight = newFight()
  tended, onHero, lastSwing = {}, {}, -1
  log(string.format("%s the level again (try %d)", what, tries))
  go("level")
  level.show()
end

local function leave(what)
  play.defeated = nil
  level.leave()
  log("left the " .. what .. " level; the game closes")
  go("left")
  SamplePlayStage.Leave()
end

-- the hero's buffs as they come and go (the guard of button 2 among them), each told once
local function buffName(id)
  local row = gdata.get("dataconfig_buffconfig", "nBuffID", id)
  return row and gdata.field(row, "Name") or "?"
end

local function heroBuffs(list)
  local now = {}
  local ids = list.buffIdList
  for i = 0, ids.Count - 1 do
    local id = ids:get_Item(i)
    now[id] = true
    if not onHero[id] then
      fight.buffs = fight.buffs + 1
      log(string.format("buff %d (%s) on the hero", id, buffName(id)))
    end
  end
  for id in pairs(onHero) do
    if not now[id] then log(string.format("buff %d (%s) over", id, buffName(id))) end
  end
  onHero = now
end

-- ---- what the level tells ----------------------------------------------------------------------------------

local function listen()
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, a, b, ...)
    if cmd == "MSG_SAMPLE_FACE_SLIDER" and type(a) == "number" and face[a] then
      face[a] = b
    elseif cmd == "MSG_MONSTER_BORN" and phase == "level" then
      fight.born = fight.born + 1
    elseif cmd == "MSG_BUFF_CHANGE" and phase == "level" and hero ~= nil and a ~= nil and b ~= nil and a:GetID() == hero:GetID() then
      heroBuffs(b)
    elseif cmd == "MSG_MONSTER_DEATH" and phase == "level" then
      fight.killed = fight.killed + 1
      log(string.format("monster %s killed (%d so far)", tostring(a:GetID()), fight.killed))
    elseif cmd == "MSG_CALL_SHOW_HURT" and phase == "level" then
      local infors = LevelActorMgr.Instance:GetHurtInfors()
      for i = 0, infors.Count - 1 do
        local h = infors:get_Item(i)
        if h.text < 0 and hud.page ~= nil then
          local at = h.hurtPos
          -- each blow's numbers (of one striker on one target) in a lane of their own, so that a sweep over a pack
          -- and the bites of a pack read as one number each; the hero's own wounds aside of its name and bar
          local from = (h.caster ~= nil and tostring(h.caster:GetID()) or "-") .. ">" .. (h.hit ~= nil and tostring(h.hit:GetID()) or "-")
          local wounded = hero ~= nil and h.hit ~= nil and h.hit:GetID() == hero:GetID()
          hurt_number_mgr.Spawn(at.X, at.Y, at.Z, -h.text, from, wounded)
          -- the fight's tally is the hero's: a wolf's bite shows its number too, but counts for nothing
          if hero ~= nil and h.caster ~= nil and h.caster:GetID() == hero:GetID() then
            fight.hits = fight.hits + 1
            fight.damage = fight.damage - h.text
            if fight.hits == 1 then log("first hit: " .. tostring(-h.text) .. " damage shown") end
          end
        end
      end
    end
    if before then return before(cmd, a, b, ...) end
  end
end

-- ---- the steps ---------------------------------------------------------------------------------------------

-- the listeners go in while the scripts load: the command's receiver is looked up once
level.listen()
listen()

function play.start(version)
  log("step 1 done: launched, " .. version .. (auto and ", playing alone" or ", Enter goes on"))
  online.onRole = function(r)
    if phase ~= "title" then return end
    role = r
    log(string.format("step 2 done: logged in, role list: %s, level %d", r.name, r.level))
    status.prompt(string.format("Role: %s, level %d", r.name, r.level), auto and "" or "Enter: make a new role")
  end
  -- the prompt stays on the start screen, with or without a role list; until the role comes, the line above it
  -- tells how the game server answers, so that a person sees one that cannot be reached (the sample hero then
  -- plays offline)
  if auto then return end
  local function tell(text)
    if phase ~= "title" or role ~= nil then return end
    status.prompt("Game server: " .. text, "Enter: make a new role")
    log("start screen: game server: " .. text)
  end
  online.onState = tell
  tell(online.state())
end

-- the play-through's frame; false while the start screen is its own (the caller keeps that screen's beat)
function play.update(dt)
  clock = clock + dt
  since = since + dt
  if phase == "title" then
    -- alone without a server, the road is left after a few seconds
    if auto and role == nil and since > 6 then
      log("step 2: no role list (offline); the sample hero plays")
      role = { name = ROLE_NAME, level = 1 }
    end
    if (auto and role ~= nil and since > 1) or enter() then toCreator() end
    return phase ~= "title"
  end
  if phase == "creator" then
    if auto then
      creator.update(dt)
      if since > 1.2 then photo("playthrough_creator.png") end
      if since > 1.6 and not play.creating then
        play.creating = since
        face = { 1.0, 0.9, 1.0 }
        create()
      end
    elseif enter() and not play.creating then
      play.creating = since
      create()
    end
    -- a server that never answers leaves the sample hero to play
    if play.creating and since - play.creating > 8 then
      log("no answer to the role creation; the sample hero plays")
      created({ name = ROLE_NAME, level = 1 })
    end
    return true
  end
  if phase == "level" then
    level.update(dt)
    -- played alone, a level that does not start or a fight that does not end is a failed run
    if auto and hero == nil and since > LEVEL_START then fail(string.format("the level did not start in %d s", LEVEL_START)) end
    if auto and hero ~= nil and clock - fight.start > FIGHT_END then fail(string.format("the fight did not end in %d s", FIGHT_END)) end
    if play.failed then return true end
    if hero == nil then
      local h = LevelActorMgr.Instance:GetHero()
      -- a second try stages the hero in the level loaded afresh, not in the one it lost (still active while it loads)
      if h ~= nil and Framework.GameKernel.GetLevelSys():IsActive() and level.entered() then
        hero = h
        fight.start = clock
        stage()
      end
      return true
    end
    if hero.IsDied then
      lost()
      return true
    end
    tend()
    fadeTitle()
    hurt_number_mgr.tick(dt)
    fighthud.update(dt)
    if auto then
      if clock - fight.start > 0.6 then photo("playthrough_level.png") end
      if clock - fight.start > 1 then autoFight() end
      if fight.hits > 0 and fight.firstHit == nil then fight.firstHit = clock end
      if fight.firstHit ~= nil and clock - fight.firstHit > 0.2 then photo("playthrough_fight.png") end
    else
      manualFight()
    end
    if clock - fight.start > 1 and won() then
      fight.time = clock - fight.start
      settle()
    end
    return true
  end
  if phase == "lost" then
    tellWhere()
    fighthud.update(dt)
    if not play.defeated and since > FALL and not play.failed then defeat() end
    if play.defeated then
      local choice = fighthud.choice(pressed)
      if choice == "retry" then retry("trying") elseif choice == "leave" then leave("lost") end
    end
    return true
  end
  if phase == "won" then tellWhere() end
  -- the won level's panel takes its buttons and keys as the defeat panel does
  if phase == "won" and not auto then
    local choice = fighthud.choice(pressed)
    if choice == "retry" then retry("playing") elseif choice == "leave" then leave("won") end
    return true
  end
  if phase == "won" and auto then
    if doneAt == nil then doneAt = clock end
    -- the settlement photographed once the fight's screen has gone
    if clock - doneAt > 0.5 then photo("playthrough_won.png") end
    if clock - doneAt > 1.5 and not play.ended then
      play.ended = true
      log("done")
      SamplePlayStage.EndAutoplay()
    end
  end
  return true
end

return play
