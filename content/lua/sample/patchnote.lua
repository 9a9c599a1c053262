-- The packaged note; the sample patch brings a copy of its own.
return "no patch"
