-- The cut-scene page: the sample cut scene plays through the timeline registry in the sample level. The scripts
-- name the actor of each part (the hero here), start it, and hear its end.
local cutscene = {}
cutscene.ended = nil

-- the actor for each actor type of the cut scene's records: the level's hero for type 0
scenario_timeline_builder = scenario_timeline_builder or {}
function scenario_timeline_builder.SwitchActor(actorType)
  if actorType ~= 0 then return nil end
  return LevelActorMgr.Instance:GetHero() or Framework.GameKernel.GetPlayer()
end

local function listen()
  Notifier = Notifier or {}
  local before = Notifier.dispatchCmdForCSharp
  Notifier.dispatchCmdForCSharp = function(cmd, a, ...)
    if cmd == "MSG_TIMELINE_ITEM_DISPOS" then
      cutscene.ended = a
      ReleaseLogger.Log("Lua", 3, "Sample", "cutscene: " .. tostring(a) .. " ended")
    end
    if before then return before(cmd, a, ...) end
  end
end

-- plays the cut scene placed at root with its set-up record
function cutscene.start(root, data)
  listen()
  local item = TimeLineModule.TimeLineCtrl.InitTimeLine(root, data)
  item:Play()
  ReleaseLogger.Log("Lua", 3, "Sample", "cutscene: " .. item.Name .. " playing")
  return item
end

function cutscene.show()
  local root = LuaScreen.Place("prefabs/timeline/sample_cutscene")
  local data = TimeLineModule.TimeLineData.Load("prefabs/timeline/sample_cutscene")
  if root == nil or data == nil then return end
  -- the placed copy is named as its template, which is the registry's key
  root.name = "sample_cutscene"
  cutscene.start(root, data)
end

function cutscene.update(dt) end

-- the moments the page photographs, by its own frame count ("cutscene_<name>.png" in the data folder's "photo")
cutscene.photos = { [30] = "start", [120] = "fade", [300] = "turned" }

return cutscene
