-- What the sample pages share: a named photo of the next frame (into the data folder's "photo"), the page's own
-- moments photographed as the page reaches them (by its own frames, not the program's), and the stand-ins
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
    -- written: the picture is let go at once (the page never shows it)
    mgr:ClearTexture()
    if done then done(name) end
  end)
end

-- the page's moment `name`, photographed once as "<page>_<name>.png" and logged as "<page>: photo <file>"; a page
-- reaches its moments by its own steps, so the photo lands on the moment however loaded the machine is
local taken = {}
function kit.moment(name)
  local page = LuaScreen.Sample ~= "" and LuaScreen.Sample or "start"
  local file = page .. "_" .. name .. ".png"
  if taken[file] then return end
  taken[file] = true
  kit.photo(file, function(n) ReleaseLogger.Log("Lua", 3, "Sample", page .. ": photo " .. n) end)
end

-- the moments a page lists by its own frame count ({ [frame] = name }), each photographed at its frame
function kit.moments(page, frame)
  local name = page and page.photos and page.photos[frame]
  if name then kit.moment(name) end
end

-- the moments of a list { { seconds, name }, ... } whose time has come, `seconds` counted by the page from its step
-- in game time (a swing runs in game time, so its moments do too)
function kit.timed(list, seconds)
  for _, m in ipairs(list) do
    if seconds >= m[1] then kit.moment(m[2]) end
  end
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
