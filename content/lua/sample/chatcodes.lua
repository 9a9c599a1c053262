-- A sample of the pattern library from a script: splits a chat line into its texts and its emoticon codes (a
-- caret and three digits, as the expression table names them) with lpeg.
local lpeg = require "lpeg"
local P, R, C, Ct = lpeg.P, lpeg.R, lpeg.C, lpeg.Ct

local digit = R "09"
local code = P "^" * digit * digit * digit
local piece = C(code) / function(c) return { code = c } end
  + C((1 - code) ^ 1) / function(s) return { text = s } end
local line = Ct(piece ^ 0) * -1

local M = {}

-- the pieces of a line in order, each { text = ... } or { code = ... }
function M.split(s) return line:match(s) end

return M
