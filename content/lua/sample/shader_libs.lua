-- Which shader variant collections are warmed up: the sample ships one collection, "sample", for every quality,
-- and the loading step's list adds its effects collection "sample_fx" (the names are the collection prefix plus
-- each suffix).
shader_libs = {}

function shader_libs.GetSVNameByHardwareLv(quality, loadType)
  return "sample"
end

function shader_libs.GetSVCNameList()
  return { "", "_fx" }
end

return shader_libs
