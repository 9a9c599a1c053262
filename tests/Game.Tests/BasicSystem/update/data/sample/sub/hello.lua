local M = {}
function M.hello() return "patched" end
return M
