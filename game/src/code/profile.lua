-- The profile popup: the player's avatar, and an upload of the last screenshot (one is taken when
-- there is none) to the development upload endpoint as the new avatar.

local log = Pelloran.Loomkit.DebugManager.Instance
local store = Pelloran.Loomkit.StoreManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance
local res = Pelloran.Loomkit.ResourceManager.Instance
local ui = require "ui"
local lang = require "lang"
local capture = require "capture"

local POPUP = "Profile"
local AVATAR = "avatar/avatar.jpg"
local SIZE = 128

local M = {}

local shownOn = {}
local busy = false
-- The avatar's picture now, and the sprite cache holding it (released when a newer one replaces it).
local current
local currentCache

--- Where avatars go: the store's "UploadURL" when set, else the development endpoint on the game
--- server's host, on the port after the game server's (./play's servers come in sets: 8700-8703,
--- 8710-8713, ...; the upload endpoint is the last of each).
function M.Url()
    local url = store:GetData("UploadURL")
    if url ~= nil and url ~= "" then return url end
    local host = AppConst.LoginIP
    if host == nil or host == "" then host = "127.0.0.1" end
    local port = tonumber(AppConst.LoginPort) or 0
    if port <= 0 then port = 8702 end
    return "http://" .. host .. ":" .. (port + 1) .. "/upload"
end

--- Shows the kept avatar (if any) on obj's image from now on, also after the next upload.
function M.ShowOn(key, obj)
    shownOn[key] = obj
    if obj == nil then return end
    if current ~= nil and not current.Texture.IsDestroyed then
        ui.SetSprite(obj, current)
    elseif store:GetData("AvatarFile") == AVATAR and capture.Exists(AVATAR) then
        M.Refresh()
    end
end

-- A cache keeps the first sprite read under a name, so a new upload of the same file is read into the
-- other of two caches taken in turn; the one it replaces is released then.
function M.Refresh()
    local cache = currentCache == "AvatarA" and "AvatarB" or "AvatarA"
    SF:LoadJPGToSprite(cache, AVATAR, "", function(sprite)
        if sprite == nil then return end
        for _, obj in pairs(shownOn) do
            if obj ~= nil then ui.SetSprite(obj, sprite) end
        end
        if currentCache ~= nil and currentCache ~= cache then res:RemoveReference(currentCache, true) end
        current, currentCache = sprite, cache
    end)
end

--- Frees the avatar's picture (the city closing); the next ShowOn reads it again.
function M.Release()
    if currentCache ~= nil then res:RemoveReference(currentCache, true) end
    current, currentCache = nil, nil
end

--- Uploads the last screenshot as the avatar; report(text) follows the progress, done(code) ends it.
function M.Upload(SM, report, done)
    if busy then return false end
    busy = true
    local url = M.Url()
    local function finish(code)
        busy = false
        if code == 1 then
            store:SetData("AvatarFile", AVATAR)
            log:Log("Game: avatar uploaded to " .. url)
            report(lang.T("upload_done"))
            M.Refresh()
        else
            log:LogWarning("Game: avatar upload failed (" .. tostring(code) .. ") " .. url)
            report(lang.T("upload_failed", code))
        end
        if done then done(code) end
    end
    local function upload(source)
        report(lang.T("upload_busy"))
        log:Log("Game: uploading avatar " .. source .. " to " .. url)
        SM:UploadImage(finish, AVATAR, source, url, SIZE, SIZE)
    end
    local last = capture.Last()
    if last ~= nil then
        upload(last)
    else
        report(lang.T("upload_capture"))
        capture.Shoot(SM, function(name)
            if name then upload(name) else finish(24) end
        end, true)
    end
    return true
end

function M.Show(SM, click)
    ui.Popup(SM, POPUP, "ui/city", "Profile", false, function(self, view)
        M.ShowOn(POPUP, view:GetChild("Img_AvatarBig"))
        local statusText = view:GetChild("Txt_UploadStatus")
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Upload"), function()
            if click then click() end
            M.Upload(SM, function(text) if self.view ~= nil then ui.SetText(statusText, text) end end)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_ProfileClose"), function()
            if click then click() end
            SM:RemovePopup(POPUP)
        end, nil)
        log:Log("Game: profile shown")
    end, function()
        shownOn[POPUP] = nil
        log:Log("Game: profile closed")
    end)
end

return M
