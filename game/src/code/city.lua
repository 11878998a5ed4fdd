-- The city after the login: the top bar with the welcome and the settings button, the music.

local log = Pelloran.Loomkit.DebugManager.Instance
local ui = require "ui"
local lang = require "lang"
local settings = require "settings"
local bag = require "bag"
local citymap = require "citymap"
local chat = require "chat"
local capture = require "capture"
local profile = require "profile"
local guide = require "guide"

local M = {}

function M.Show(SM, player)
    local hud = {}
    local function welcome(view)
        ui.SetText(view:GetChild("Txt_Welcome"), lang.T("welcome", player.nickname or ""))
    end
    function hud:OnAwake(view)
        self.view = view
        lang.Track(view, "CityHud")
        welcome(view)
        lang.OnChange("CityHud", function() welcome(view) end)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Settings"), function()
            settings.Click()
            settings.Show(SM)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Bag"), function()
            settings.Click()
            guide.Finish(SM)
            bag.Show(SM, settings.Click)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Chat"), function()
            settings.Click()
            chat.Show(SM, settings.Click)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Shot"), function()
            settings.Click()
            capture.Shoot(SM)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Avatar"), function()
            settings.Click()
            profile.Show(SM, settings.Click)
        end, nil)
        profile.ShowOn("CityHud", view:GetChild("Img_Avatar"))
        log:Log("Game: city bar shown")
        guide.ShowIfFirst(SM, view)
    end
    function hud:OnDestroy()
        lang.Untrack(self.view)
        profile.ShowOn("CityHud", nil)
        profile.Release()
    end
    chat.Start()
    local ok, err = pcall(citymap.Show, SM.CurrScene, player)
    if not ok then log:LogError("Game: the map could not be shown: " .. tostring(err)) end
    SM:AddUI("CityHud", "ui/city", "CityHud", hud, true)
    settings.Apply()
    Pelloran.Loomkit.AudioManager.Instance:Play("theme.ogg", true)
end

return M
