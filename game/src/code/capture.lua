-- The screenshot button: the whole screen as a PNG in the data folder's screenshots/, then a note
-- with its file name (the log has the full path). The last one is remembered (the avatar upload takes it).

local log = Pelloran.Loomkit.DebugManager.Instance
local store = Pelloran.Loomkit.StoreManager.Instance
local lang = require "lang"
local toast = require "toast"

local FOLDER = "screenshots/"

local M = {}

local taken = 0

--- The full path of a file of the data folder.
function M.Path(name)
    return Pelloran.Loomkit.FileUtil.Instance.SavePath .. name
end

--- Whether a file of the data folder exists and is not empty.
function M.Exists(name)
    local f = io.open(M.Path(name), "rb")
    if f == nil then return false end
    local size = f:seek("end")
    f:close()
    return size ~= nil and size > 0
end

--- The name (in the data folder) of the last screenshot still there, or nil.
function M.Last()
    local name = store:GetData("LastScreenshot")
    if name ~= nil and name ~= "" and M.Exists(name) then return name end
    return nil
end

--- Takes a screenshot; done(name or nil) after it is written. quiet: no note on the screen.
function M.Shoot(SM, done, quiet)
    taken = taken + 1
    local name = string.format("%sshot_%s_%d.png", FOLDER, os.date("%Y%m%d_%H%M%S"), taken)
    SM:ScreenCapture(name, 0, function()
        if M.Exists(name) then
            store:SetData("LastScreenshot", name)
            log:Log("Game: screenshot saved " .. M.Path(name))
            if not quiet then toast.Show(SM, lang.T("shot_saved", name:match("[^/]+$"))) end
            if done then done(name) end
        else
            log:LogWarning("Game: screenshot not saved " .. M.Path(name))
            if not quiet then toast.Show(SM, lang.T("shot_failed")) end
            if done then done(nil) end
        end
    end)
end

return M
