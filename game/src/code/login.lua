-- The login window: a name (the last one used is kept in the preference store), a button or Enter,
-- the TCP login; a popup with retry or a way back when the server is down.

local log = Pelloran.Loomkit.DebugManager.Instance
local ui = require "ui"
local gamenet = require "gamenet"
local lang = require "lang"

local VIEW = "Login"
local POPUP = "ServerDown"
-- The preference store's key of the last name that logged in.
local NAME_KEY = "LoginName"
-- As the name field's CharacterLimit (game/tools/make_ui.py): the field takes no more.
local NAME_LIMIT = 16
local store = Pelloran.Loomkit.StoreManager.Instance

local M = {}

local SM
local name = ""
local view
local onDone
local waiting = false
-- The name sent with the login under way.
local account
-- After the first welcome the player is in the city; a later welcome is a reconnect, not a new entry.
local entered = false

local shown = ""
local function status(text)
    shown = text
    if view then ui.SetText(view:GetChild("Txt_Status"), text) end
end

--- The name the window starts with: the last one that logged in, or none.
function M.RememberedName()
    local n = store:GetData(NAME_KEY)
    if n == nil then return "" end
    return n
end

-- The field refuses a name longer than the limit; say so when the name reaches it, and take back
-- what was said once it no longer holds.
local function nameChanged(text)
    name = text or ""
    local full = lang.T("name_limit", NAME_LIMIT)
    if ui.Length(name) >= NAME_LIMIT then
        if shown ~= full then
            status(full)
            log:Log("Game: name at its limit of " .. NAME_LIMIT .. " characters")
        end
    elseif shown == full or (shown == lang.T("ask_name") and name:match("%S")) then
        status("")
    end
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
        SM:AddEvent(v.Id, UIEvent.Click, v:GetChild("Btn_Back"), function()
            SM:RemovePopup(POPUP)
        end, nil)
    end
    function popup:OnDestroy()
        lang.Untrack(self.view)
        -- Back at the login window the name can be changed and sent again; in the city the map stays.
        if not entered and not waiting then status(lang.T("offline")) end
        log:Log("Game: server down popup closed")
    end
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
    account = trimmed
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
    local input = v:GetChild("Input_Name")
    SM:AddEvent(v.Id, UIEvent.TextChanged, input, function(_, text) nameChanged(text) end, nil)
    SM:AddEvent(v.Id, UIEvent.EndEdit, input, function(_, text)
        nameChanged(text)
        if ui.Input.GetKeyDown(ui.Key.Enter) then
            log:Log("Game: Enter in the name field")
            M.Submit()
        end
    end, nil)
    SM:AddEvent(v.Id, UIEvent.Click, v:GetChild("Btn_Login"), function()
        require("settings").Click()
        M.Submit()
    end, nil)
    lang.Track(v, "LoginWindow")
    shown = ""
    local remembered = M.RememberedName()
    if remembered ~= "" then
        pcall(function() input:GetComponent("InputField").Text = remembered end)
        name = remembered
    end
    -- The name can be typed at once (and sent with Enter).
    ui.Focus(input, "login_name")
    log:Log("Game: login window shown" .. (remembered ~= "" and (" with the name " .. remembered) or ""))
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
            store:SetData(NAME_KEY, account)
            log:Log("Game: logged in as " .. (reply.nickname or ""))
            SM:RemoveUI(VIEW)
            if onDone then onDone(reply) end
        end,
        OnDown = function() showDown() end,
    })
    SM:AddUI(VIEW, "ui/login", "LoginWindow", Window, true)
end

return M
