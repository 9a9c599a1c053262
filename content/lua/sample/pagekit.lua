-- What the sample pages share: a named photo of the next frame (into the data folder's "photo"), and the stand-ins
-- of the game's loading scripts that a level load asks for ("loading": the default picture; "show_chapter_info_mgr":
-- no chapter card).
local kit = {}

-- photographs the next frame as `name`, then calls `done(name)` (the page's log line)
function kit.photo(name, done)
  local mgr = ScreenCaptureMgr.Instance
  mgr:startScreenShotNew(function()
    if mgr:GetPhoto() == nil then return end
    mgr.filename = name
    mgr:SharePhoto()
    if done then done(name) end
  end)
end

function kit.levelStandIns()
  loading = loading or {
    GetLoadingBgNameForCS = function(levelId) return "bg_loading_di2" end,
  }
  show_chapter_info_mgr = show_chapter_info_mgr or {
    OnLevelLoading = function(levelId) return 0 end,
  }
end

return kit
