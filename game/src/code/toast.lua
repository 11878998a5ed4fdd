-- A short note at the bottom of the screen that goes away by itself; a new note replaces the shown one.

local ui = require "ui"
local timers = Pelloran.Loomkit.TimerManager.Instance

local VIEW = "Toast"
local TIMER = "ToastHide"
local SECONDS = 3

local M = {}

local view
local text = ""

--- The note shown last (for checks).
function M.Text() return text end

function M.Show(SM, value)
    text = value
    timers:RemoveTimer(TIMER)
    timers:AddTimer(TIMER, SECONDS, TimerCount.Once, nil, function() SM:RemoveUI(VIEW) end)
    if view ~= nil then
        ui.SetText(view:GetChild("Txt_Toast"), text)
        return
    end
    local t = {}
    function t:OnAwake(v)
        view = v
        ui.SetText(v:GetChild("Txt_Toast"), text)
    end
    function t:OnDestroy() view = nil end
    SM:AddUI(VIEW, "ui/city", "Toast", t, true)
end

return M
