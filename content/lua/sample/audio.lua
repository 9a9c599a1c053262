-- Sample sounds: the sample music and a click, posted through the audio service (test tones made by
-- tools/SampleSounds). The bank manager's log shows the banks loaded and, 15 s after the sounds end, unloaded.
local M = {}

function M.play()
  local s = AudioSysNew.Instance
  s.printLog = true
  s:AddAudioComponent(s.gameObject)
  s:AddNormalAudioComponent(s.gameObject)
  local music = s:OnPlaySceneMusic("Play_Sample_Music")
  ReleaseLogger.Log("Lua", 3, "Sample", "Audio: music posted, playing id " .. tostring(music))
  s:PlayClickSound("Sample")
end

return M
