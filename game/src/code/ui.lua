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

M.Input = Pelloran.Engine.Input
M.Key = Pelloran.Engine.KeyCode

return M
