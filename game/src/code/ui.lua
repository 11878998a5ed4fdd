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

--- Gives obj (an input field) the keyboard focus, a frame from now: a view opening this frame, or
--- an editing that ends this frame, is still moving the focus while this runs.
function M.Focus(obj, key)
    if obj == nil then return end
    local SF = Pelloran.Loomkit.ScriptFunc.Instance
    key = "focus_" .. (key or obj.Name)
    SF:RemoveTimer(key)
    SF:AddTimer(key, 0.01, TimerCount.Once, function()
        -- A field gone with its view meanwhile is not focused.
        pcall(function()
            if obj.IsDestroyed or not obj.ActiveInHierarchy then return end
            local es = Pelloran.Engine.SceneObject.Find("EventSystem")
            es = es and es:GetComponent("EventSystem")
            if es then es:SetSelectedGameObject(obj) end
        end)
    end, nil)
end

--- Whether obj (an input field) has the keyboard focus.
function M.Focused(obj)
    local ok, focused = pcall(function() return obj:GetComponent("InputField").IsFocused end)
    return ok and focused == true
end

--- The number of characters (not bytes) of a UTF-8 text.
function M.Length(text)
    local _, n = (text or ""):gsub("[^\128-\191]", "")
    return n
end

-- A click beside a popup closes it, but not the second click of a double click that opened it.
local CLICK_EXIT_GRACE = 0.4

--- Lets a click beside popup view close it only from a moment after it opened.
function M.GuardClickExit(view)
    if view == nil or not view.IsClickExit then return end
    view.IsClickExit = false
    local timers = Pelloran.Loomkit.TimerManager.Instance
    local id = "click_exit_" .. view.Id
    timers:RemoveTimer(id)
    timers:AddTimer(id, CLICK_EXIT_GRACE, TimerCount.Once, nil, function()
        pcall(function() if view.UiRoot ~= nil then view.IsClickExit = true end end)
    end)
end

--- Opens the popup id from template of bundle unless it is open: its texts follow the language,
--- awake(popup, view) fills it, closed(popup) runs before it goes. clickExit: a click beside it closes it.
function M.Popup(SM, id, bundle, template, clickExit, awake, closed)
    if SM:GetPopup(id) ~= nil then return end
    local lang = require "lang"
    local popup = {}
    function popup:OnAwake(view)
        self.view = view
        M.GuardClickExit(view)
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
