-- The bag popup: a thousand items in a table view that makes only the rows in sight, a page at a
-- time: pulling the list past its end loads the next page.

local log = Pelloran.Loomkit.DebugManager.Instance
local timers = Pelloran.Loomkit.TimerManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance
local ui = require "ui"
local lang = require "lang"

local POPUP = "Bag"
local ITEM_COUNT = 1000
local ROW_HEIGHT = 60
local PAGE = 100
local PULL = 60
local LOAD_SECONDS = 0.4
local LOAD_TIMER = "BagLoadMore"
local ICONS = { "icon_gem", "icon_coin", "icon_potion", "icon_leaf" }

local M = {}

local function itemName(index)
    return lang.T("item_" .. ICONS[index % #ICONS + 1]:sub(6)) .. " " .. (index + 1)
end

function M.Show(SM, click)
    ui.Popup(SM, POPUP, "ui/bag", "Bag", true, function(self, view)
        local icons = {}
        for _, name in ipairs(ICONS) do icons[name] = SF:GetAsset("ui/bag", name .. "_sprite") end
        local tv = UITableView.CreateTableView(view:GetChild("Scroll"), ROW_HEIGHT, PULL, true)
        tv:SetItemSkin(view:GetChild("Cell"))
        local count = math.min(PAGE, ITEM_COUNT)
        local loadingText = view:GetChild("Txt_BagLoading")
        local loading = false
        local function footer()
            if loading then
                ui.SetText(loadingText, lang.T("bag_loading"))
            elseif count >= ITEM_COUNT then
                ui.SetText(loadingText, lang.T("bag_all", ITEM_COUNT))
            else
                ui.SetText(loadingText, lang.T("bag_pull", count, ITEM_COUNT))
            end
        end
        self.footer = footer
        tv:setNewLoadingDelegate(UITableView.NewLoadingDelegate(function(isTop)
            -- Only a pull at the end loads; the list is whole above its start.
            if isTop or count >= ITEM_COUNT then
                tv:SetNewLoadingState()
                return
            end
            loading = true
            footer()
            log:Log("Game: bag loading more after " .. count .. " items")
            timers:RemoveTimer(LOAD_TIMER)
            timers:AddTimer(LOAD_TIMER, LOAD_SECONDS, TimerCount.Once, nil, function()
                if self.view == nil then return end
                count = math.min(count + PAGE, ITEM_COUNT)
                loading = false
                tv:SetItemCount(count)
                tv:UpdateView(true, 0)
                tv:SetNewLoadingState()
                footer()
                log:Log("Game: bag has " .. count .. " of " .. ITEM_COUNT .. " items")
            end)
        end))
        tv:SetItemCount(count)
        footer()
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
        lang.OnChange(POPUP, function()
            tv:UpdateView(true, 0)
            footer()
        end)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_BagClose"), function()
            click()
            SM:RemovePopup(POPUP)
        end, nil)
        log:Log("Game: bag shown with " .. count .. " of " .. ITEM_COUNT .. " items")
    end, function()
        timers:RemoveTimer(LOAD_TIMER)
        lang.OnChange(POPUP, nil)
        log:Log("Game: bag closed")
    end)
end

return M
