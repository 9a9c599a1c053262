-- The sample patch's copy of this script: downloaded scripts come before the packaged ones.
return "patch 1.0.1 applied"
