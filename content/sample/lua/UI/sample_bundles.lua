-- The packaged bundles of the sample: their location flags and manifest, opened once.
local M = {}

local rapidjson = require 'rapidjson'

-- true once the bundles can be loaded; false when the package has no bundles
function M.open()
    local bundles = BundleMananger.Instance
    if bundles.manifest ~= nil then return true end
    local flags = FileUtils.ReadText(bundles.InPath .. 'res/bundles.json')
    if flags == '' then return false end
    for key, packaged in pairs(rapidjson.decode(flags)) do
        if not bundles.info_dict:ContainsKey(key) then bundles:SetUseIn(key, packaged) end
    end
    bundles:LoadDep()
    return bundles.manifest ~= nil
end

return M
