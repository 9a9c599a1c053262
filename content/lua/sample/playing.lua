-- Download while playing: once the manager exists the sample starts it and shows the numbers it reports.
local playing = { text = "" }

playingDownloadLuaMgr = {}

function playingDownloadLuaMgr.SynchroData(index, bytes, downloaded, unzipped, total, speed, progress)
  -- package index, its bytes and the speed are kept for a fuller screen; the line shows the totals
  playing.current = { index = index, bytes = bytes, speed = speed }
  playing.text = string.format("sub-packages: %d downloaded, %d unpacked, %d B, unpack %d%%",
    downloaded, unzipped, total, math.floor(progress * 100 + 0.5))
end

function playing.update()
  local m = Framework.PlayingDownloadMgr.Instance
  if playing.started or m == nil then return end
  playing.started = true
  m:LuaGetReady()
  m:StartWork()
end

return playing
