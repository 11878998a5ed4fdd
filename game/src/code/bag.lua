-- The bag popup: a thousand items in a table view that makes only the rows in sight.

local log = Pelloran.Loomkit.DebugManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance
local ui = require "ui"
local lang = require "lang"

local POPUP = "Bag"
local ITEM_COUNT = 1000
local ROW_HEIGHT = 60
local ICONS = { "icon_gem", "icon_coin", "icon_potion", "icon_leaf" }

local M = {}

local function itemName(index)
    return lang.T("item_" .. ICONS[index % #ICONS + 1]:sub(6)) .. " " .. (index + 1)
end

function M.Show(SM, click)
    if SM:GetPopup(POPUP) ~= nil then return end
    local popup = {}
    function popup:OnAwake(view)
        self.view = view
        lang.Track(view, "Bag")
        local icons = {}
        for _, name in ipairs(ICONS) do icons[name] = SF:GetAsset("ui/bag", name .. "_sprite") end
        local tv = UITableView.CreateTableView(view:GetChild("Scroll"), ROW_HEIGHT, 0, true)
        tv:SetItemSkin(view:GetChild("Cell"))
        tv:SetItemCount(ITEM_COUNT)
        local last = -1
        tv:setTableCellWithShowedDelegate(function(cell, index, isNew)
            ui.SetText(cell:GetChild("Txt_Item"), itemName(index))
            local icon = icons[ICONS[index % #ICONS + 1]]
            if icon ~= nil then ui.SetSprite(cell:GetChild("Img_Icon"), icon) end
            if index > last then
                last = index
                if index == ITEM_COUNT - 1 then log:Log("Game: bag shows its last item") end
            end
        end)
        tv:UpdateView(true, 0)
        self.table = tv
        lang.OnChange(POPUP, function() tv:UpdateView(true, 0) end)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_BagClose"), function()
            click()
            SM:RemovePopup(POPUP)
        end, nil)
        log:Log("Game: bag shown with " .. ITEM_COUNT .. " items")
    end
    function popup:OnDestroy()
        lang.OnChange(POPUP, nil)
        lang.Untrack(self.view)
        log:Log("Game: bag closed")
    end
    SM:AddPopup(POPUP, "ui/bag", "Bag", nil, true, popup, nil, true, false)
end

return M
