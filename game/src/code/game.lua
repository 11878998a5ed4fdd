-- The sample game's flow: the main scene entered through the loading scene, then the login window;
-- after the login the player is in the city.

local log = Pelloran.Loomkit.DebugManager.Instance
local ui = require "ui"
local login = require "login"
local city = require "city"
local intro = require "intro"
local back = require "back"

local M = {}

local SM

-- Bundles the city needs before it shows; the loading scene preloads them with its bar.
local CITY_PRELOAD = { "scenes", "font/text", "ui/defaultalert", "ui/login", "ui/city", "ui/bag", "map" }
local LOADING_PRELOAD = { "scenes" }

local Loading = {}

function Loading:OnAwake(view)
    self.view = view
end

function Loading:OnStart()
    local fill = self.view:GetChild("Img_Fill")
    ui.SetFill(fill, 0)
    SM:StartPreload(function(loaded, total)
        if total > 0 then ui.SetFill(fill, loaded / total) end
    end, function()
        ui.SetFill(fill, 1)
        log:Log("Game: city loaded, entering")
        SM:EnterWaitScene()
    end)
end

local City = {}

function City:OnAwake(view)
    self.view = view
end

function City:OnStart()
    log:Log("Game: entered the city")
    intro.Play(SM, function()
        -- After the intro, which a press of Escape skips.
        back.Start(SM)
        login.Show(SM, function(reply)
            M.player = reply
            log:Log("Game: playing as " .. (reply.nickname or ""))
            city.Show(SM, reply)
        end)
    end)
end

function M.Start()
    SM = Pelloran.Loomkit.SceneManagerEx.Instance
    if SM.AddEvent == nil then
        -- A host without the script-side scene manager (a bare script host) has nothing to show.
        log:LogWarning("Game: no script-side scene manager, not entering the city")
        return
    end
    log:Log("Game: entering the city through the loading scene")
    SM:EnterScene("MainCity", CITY_PRELOAD, City, nil, Loading, LOADING_PRELOAD, false)
end

return M
