-- The login window: a name, a button, the TCP login; a popup with retry when the server is down.

local log = Pelloran.Loomkit.DebugManager.Instance
local ui = require "ui"
local gamenet = require "gamenet"
local lang = require "lang"

local VIEW = "Login"
local POPUP = "ServerDown"

local M = {}

local SM
local name = ""
local view
local onDone
local waiting = false
-- After the first welcome the player is in the city; a later welcome is a reconnect, not a new entry.
local entered = false

local function status(text)
    if view then ui.SetText(view:GetChild("Txt_Status"), text) end
end

local function showDown()
    waiting = false
    if SM:GetPopup(POPUP) ~= nil then return end
    log:Log("Game: server down popup shown")
    local popup = {}
    function popup:OnAwake(v)
        self.view = v
        lang.Track(v, "ServerDown")
        SM:AddEvent(v.Id, UIEvent.Click, v:GetChild("Btn_Retry"), function()
            log:Log("Game: retrying the login")
            SM:RemovePopup(POPUP)
            M.Submit()
        end, nil)
    end
    function popup:OnDestroy() lang.Untrack(self.view) end
    SM:AddPopup(POPUP, "ui/login", "ServerDown", nil, true, popup, nil, false, false)
end

function M.Submit()
    if waiting then return end
    local trimmed = name:match("^%s*(.-)%s*$")
    if trimmed == "" then
        status(lang.T("ask_name"))
        return
    end
    waiting = true
    status(lang.T("logging_in"))
    log:Log("Game: logging in as " .. trimmed)
    if not gamenet.Login(trimmed) then
        waiting = false
        status(lang.T("offline"))
    end
end

local Window = {}

function Window:OnAwake(v)
    view = v
    SM:AddEvent(v.Id, UIEvent.TextChanged, v:GetChild("Input_Name"), function(_, text) name = text or "" end, nil)
    SM:AddEvent(v.Id, UIEvent.EndEdit, v:GetChild("Input_Name"), function(_, text)
        name = text or ""
    end, nil)
    SM:AddEvent(v.Id, UIEvent.Click, v:GetChild("Btn_Login"), function()
        require("settings").Click()
        M.Submit()
    end, nil)
    lang.Track(v, "LoginWindow")
    log:Log("Game: login window shown")
end

function Window:OnDestroy()
    lang.Untrack(view)
    view = nil
end

--- Shows the window in the current scene; done(reply) runs after a welcome from the server.
function M.Show(sceneManager, done)
    SM = sceneManager
    onDone = done
    entered = false
    gamenet.SetHandlers({
        OnLogin = function(reply)
            waiting = false
            if (reply.result or 0) ~= 0 then
                log:LogWarning("Game: login refused (" .. tostring(reply.result) .. ")")
                status(lang.T("login_failed", tostring(reply.result)))
                -- In the city there is no window to say so: the popup offers the retry.
                if entered then showDown() end
                return
            end
            if entered then
                log:Log("Game: logged in again as " .. (reply.nickname or ""))
                return
            end
            entered = true
            log:Log("Game: logged in as " .. (reply.nickname or ""))
            SM:RemoveUI(VIEW)
            if onDone then onDone(reply) end
        end,
        OnDown = function() showDown() end,
    })
    SM:AddUI(VIEW, "ui/login", "LoginWindow", Window, true)
end

return M
