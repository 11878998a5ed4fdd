-- Small helpers the game's views share.

local log = Pelloran.Loomkit.DebugManager.Instance
local M = {}

local warned = false

--- Sets the text of obj's text component; logs once when this host cannot reach texts from scripts.
function M.SetText(obj, value)
    if obj == nil then return false end
    local ok, err = pcall(function() obj:GetComponent("UIText").Text = value end)
    if not ok and not warned then
        warned = true
        log:LogWarning("Game: texts cannot be changed from scripts here: " .. tostring(err))
    end
    return ok
end

--- Sets the sprite of obj's image; logs once when that fails.
local spriteWarned = false
function M.SetSprite(obj, sprite)
    if obj == nil then return false end
    local ok, err = pcall(function() obj:GetComponent("UIImage").Sprite = sprite end)
    if not ok and not spriteWarned then
        spriteWarned = true
        log:LogWarning("Game: cannot set a sprite: " .. tostring(err))
    end
    return ok
end

--- Shows share (0..1) of a bar whose fill is anchored at its left edge.
function M.SetFill(obj, share)
    if obj == nil then return false end
    return pcall(function()
        local rt = obj.RectTransform
        rt.AnchorMax = { x = math.max(0, math.min(1, share)), y = 1 }
    end)
end

--- Empties an input field (after its text was sent).
function M.ClearInput(obj)
    if obj == nil then return false end
    return pcall(function() obj:GetComponent("InputField").Text = "" end)
end

--- Opens the popup id from template of bundle unless it is open: its texts follow the language,
--- awake(popup, view) fills it, closed(popup) runs before it goes. clickExit: a click beside it closes it.
function M.Popup(SM, id, bundle, template, clickExit, awake, closed)
    if SM:GetPopup(id) ~= nil then return end
    local lang = require "lang"
    local popup = {}
    function popup:OnAwake(view)
        self.view = view
        lang.Track(view, template)
        awake(self, view)
    end
    function popup:OnDestroy()
        if closed then closed(self) end
        lang.Untrack(self.view)
        self.view = nil
    end
    SM:AddPopup(id, bundle, template, nil, true, popup, nil, clickExit, false)
end

M.Input = Pelloran.Engine.Input
M.Key = Pelloran.Engine.KeyCode

return M
