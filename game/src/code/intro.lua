-- The first-run intro: res/avi/intro.ogv over the main camera, skipped by a click or a key; once it
-- ended or was skipped the preference store remembers it and it is not shown again.

local log = Pelloran.Loomkit.DebugManager.Instance
local store = Pelloran.Loomkit.StoreManager.Instance
local ui = require "ui"
local lang = require "lang"

local VIEW = "Intro"
local SEEN = "IntroSeen"
local CLIP = "intro.ogv"

local M = {}

function M.Seen() return store:GetData(SEEN) == "1" end

--- Plays the intro unless it was seen; done() runs once it is over (at once when seen).
function M.Play(SM, done)
    if M.Seen() then
        log:Log("Game: intro already seen")
        done()
        return
    end
    local over = false
    local video
    local poll
    local function finish(how)
        if over then return end
        over = true
        UpdateBeat:Remove(poll)
        if video ~= nil then video:Dispose() end
        SM:RemoveUI(VIEW)
        -- A clip that cannot play is tried again next time; one seen or skipped is not.
        if how ~= "failed" then store:SetData(SEEN, "1") end
        log:Log("Game: intro " .. how)
        done()
    end
    poll = function()
        local input = ui.Input
        if input.TypedText ~= "" or input.GetKeyDown(ui.Key.Escape) or input.GetKeyDown(ui.Key.Enter)
            or input.GetKeyDown(ui.Key.Space) then
            finish("skipped")
        end
    end
    local overlay = {}
    function overlay:OnAwake(view)
        self.view = view
        lang.Track(view, "Intro")
        SM:AddEvent(view.Id, UIEvent.Click, view.UiRoot, function() finish("skipped") end, nil)
    end
    function overlay:OnDestroy() lang.Untrack(self.view) end
    SM:AddUI(VIEW, "ui/city", "Intro", overlay, true)
    UpdateBeat:Add(poll)
    video = Pelloran.Loomkit.VideoPlayerEx.New()
    video:Init(0)
    if video:Play(CLIP, function() finish("ended") end, function() finish("failed") end) == nil then
        finish("failed")
        return
    end
    log:Log("Game: intro playing")
end

return M
