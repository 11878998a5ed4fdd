-- The first-run guide: the screen dimmed, only the bag button pressable, an arrow and a hint at it.
-- Pressing it opens the bag and ends the guide; the preference store keeps that it was done.

local log = Pelloran.Loomkit.DebugManager.Instance
local store = Pelloran.Loomkit.StoreManager.Instance
local lang = require "lang"

local DONE = "GuideBagDone"
local HINT = "GuideHint"

local M = {}

local active = false

function M.Done() return store:GetData(DONE) == "1" end

function M.Active() return active end

--- Shows the guide at hud's bag button unless it was done before.
function M.ShowIfFirst(SM, hud)
    if M.Done() then
        log:Log("Game: guide already done")
        return
    end
    local guide = {}
    function guide:OnAwake(view)
        view:ShowModal(0.6)
        -- The copy's press reaches the hud's own click binding of Btn_Bag.
        view:SetMaskTarget(hud.Id, hud:GetChild("Btn_Bag"))
        view:setClickDelegate(function() log:Log("Game: guide waits for the bag button") end)
        local hint = {}
        function hint:OnAwake(v)
            self.view = v
            lang.Track(v, HINT)
        end
        function hint:OnDestroy() lang.Untrack(self.view) end
        SM:AddModule(view.UiRoot, HINT, "ui/city", HINT, hint)
    end
    active = true
    SM:ShowGuide(guide)
    log:Log("Game: guide shown at the bag button")
end

--- Ends the guide for good (the bag button was pressed).
function M.Finish(SM)
    if not active then return end
    active = false
    store:SetData(DONE, "1")
    SM:RemoveModule(HINT)
    SM:RemoveGuide()
    log:Log("Game: guide done")
end

return M
