-- The graphics-quality page: the power-saving mode dims the window to half its brightness, and the automatic quality
-- watches a frame rate held near 12 fps by this script. "quality_setting" here is a stand-in of the game's quality
-- script that only logs what the automatic quality asks of it. A pretend scene load covers the first 10 seconds
-- (the sample has no scene loader yet): no measurement taken during it counts.
local status = require "sample.status"

local quality = {}
local seconds = 0
local loading = false
local LOAD_ENDS = 10
local FRAME_SECONDS = 0.08

quality_setting = {
  ReduceQualityLevel = function()
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("quality_setting.ReduceQualityLevel at %.1f s", seconds))
  end,
  UpQualityLevel = function()
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("quality_setting.UpQualityLevel at %.1f s", seconds))
  end,
}

function quality.show()
  status.show("Graphics quality", "brightness 0.5, frame rate held near 12 fps")
  PowerSaveTool.Instant():SetApplicationBrightness(0.5)
  loading = true
  Lua2csMessenger.Broadcast("MSG_SCENE_LOAD_START", "0")
  ReleaseLogger.Log("Lua", 3, "Sample", "pretend scene load until " .. LOAD_ENDS .. " s")
end

-- holds every frame to FRAME_SECONDS of processor time: the slow device the automatic quality reacts to
local function throttle()
  local until_ = os.clock() + FRAME_SECONDS
  while os.clock() < until_ do end
end

function quality.update(dt)
  seconds = seconds + dt
  if loading and seconds >= LOAD_ENDS then
    loading = false
    Lua2csMessenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "quality sample")
    ReleaseLogger.Log("Lua", 3, "Sample", string.format("pretend scene load ended at %.1f s", seconds))
  end
  throttle()
end

-- the moments the page photographs, by its own frame count ("quality_<name>.png" in the data folder's "photo")
quality.photos = { [120] = "dim" }

return quality
