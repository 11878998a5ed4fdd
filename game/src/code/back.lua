-- The back key (Escape; the shell hands it to the one return callback): it closes the top popup,
-- and with none open asks before the game quits.

local log = Pelloran.Loomkit.DebugManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance
local ui = require "ui"

local ASK = "QuitConfirm"

local M = {}

local SM

local function quit(view)
    log:Log("Game: quitting")
    local world = view.UiRoot.World
    if world ~= nil then world:RequestQuit() end
end

--- Asks whether to quit (a popup with 退出 and 取消).
function M.AskQuit()
    if SM:GetPopup(ASK) ~= nil then return end
    ui.Popup(SM, ASK, "ui/city", ASK, true, function(self, view)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_QuitYes"), function()
            require("settings").Click()
            quit(view)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_QuitNo"), function()
            require("settings").Click()
            SM:RemovePopup(ASK)
        end, nil)
        log:Log("Game: quit asked")
    end, function() log:Log("Game: quit question closed") end)
end

--- What the back key does now.
function M.Back()
    -- The first-run guide lets only its one button through; the back key waits too.
    if require("guide").Active() then
        log:Log("Game: back key ignored during the guide")
        return
    end
    local top = SF:GetTopWindow()
    if top ~= nil then
        log:Log("Game: back key closes " .. top.Id)
        SM:RemovePopup(top.Id)
        return
    end
    M.AskQuit()
end

--- Takes the back key from now on.
function M.Start(sceneManager)
    SM = sceneManager
    SF:SetReturnDelegate(Pelloran.Loomkit.EventManager.ReturnDelegate(function()
        local ok, err = pcall(M.Back)
        if not ok then log:LogError("Game: back key failed: " .. tostring(err)) end
    end))
end

return M
