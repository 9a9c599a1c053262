-- Sample entry script: enough to show that the kernel started the scripts. It is not the game's script set;
-- it grows as the subsystems arrive.
local status = require "sample.status"
local audio = require "sample.audio"

local frames = 0
local seconds = 0

function Main()
  local sdk = SDKManager.GetSdkInstance()
  local version = sdk and sdk:GetAppVersionName() or "?"
  ReleaseLogger.Log("Lua", 3, "Sample", "Main: scripts started, version " .. version)
  status.show("Client " .. version, "Kernel running; scripts started")
  status.tip("Tip: shown by the sample script")
  audio.play()
end

-- the per-frame beat
function Update(dt)
  frames = frames + 1
  seconds = seconds + dt
  if frames % 30 == 0 then
    status.set(string.format("Kernel running; scripts at frame %d (%.0f s)", frames, seconds))
  end
end

function OnApplicationQuit()
  ReleaseLogger.Log("Lua", 3, "Sample", "OnApplicationQuit after " .. frames .. " frames")
end
