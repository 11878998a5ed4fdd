-- The settings popup: music and effect volumes and the language, all kept in the preference store.

local log = Pelloran.Loomkit.DebugManager.Instance
local store = Pelloran.Loomkit.StoreManager.Instance
local audio = Pelloran.Loomkit.AudioManager.Instance
local lang = require "lang"
local ui = require "ui"

local POPUP = "Settings"
local DEFAULT_VOLUME = 0.8

local M = {}

local function volume(key)
    local v = tonumber(store:GetData(key) or "")
    if v == nil or v < 0 or v > 1 then return DEFAULT_VOLUME end
    return v
end

--- Gives the audio manager the stored volumes.
function M.Apply()
    audio:SetVolume(volume("MusicVolume"))
    audio:SetEffectVolume(volume("EffectVolume"))
end

function M.Click()
    audio:PlayEffect("click.ogg", false, false)
end

-- Puts a widget's shown value where the store says; needs scripts to reach widgets.
local function show(obj, kind, field, value)
    pcall(function() obj:GetComponent(kind)[field] = value end)
end

function M.Show(SM)
    if SM:GetPopup(POPUP) ~= nil then return end
    local popup = {}
    function popup:OnAwake(view)
        self.view = view
        ui.GuardClickExit(view)
        lang.Track(view, "Settings")
        local music, effect = view:GetChild("Slider_Music"), view:GetChild("Slider_Effect")
        show(music, "Slider", "Value", volume("MusicVolume"))
        show(effect, "Slider", "Value", volume("EffectVolume"))
        show(view:GetChild("Toggle_Tw"), "Toggle", "IsOn", lang.Current() == "tw")
        show(view:GetChild("Toggle_Cn"), "Toggle", "IsOn", lang.Current() == "cn")
        SM:AddEvent(view.Id, UIEvent.Slider, music, function(_, v)
            store:SetData("MusicVolume", string.format("%.2f", v))
            audio:SetVolume(v)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Slider, effect, function(_, v)
            store:SetData("EffectVolume", string.format("%.2f", v))
            audio:SetEffectVolume(v)
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Toggle, view:GetChild("Toggle_Cn"), function(_, on) if on then lang.Set("cn") end end, nil)
        SM:AddEvent(view.Id, UIEvent.Toggle, view:GetChild("Toggle_Tw"), function(_, on) if on then lang.Set("tw") end end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Close"), function()
            M.Click()
            SM:RemovePopup(POPUP)
        end, nil)
        log:Log("Game: settings shown")
    end
    function popup:OnDestroy()
        lang.Untrack(self.view)
        log:Log(string.format("Game: settings closed (music %.2f, effect %.2f, language %s)",
            volume("MusicVolume"), volume("EffectVolume"), lang.Current()))
    end
    SM:AddPopup(POPUP, "ui/city", "Settings", nil, true, popup, nil, true, false)
end

return M
