-- The chat panel: the game server's chat lines (newest at the bottom), an input field and a send
-- button. Lines arrive while the panel is closed too and are kept for the next opening.

local log = Pelloran.Loomkit.DebugManager.Instance
local ui = require "ui"
local lang = require "lang"
local gamenet = require "gamenet"

local POPUP = "Chat"
local LINE_HEIGHT = 34
local KEEP = 200

local M = {}

local lines = {}
local panel

local function status(text)
    if panel then ui.SetText(panel.view:GetChild("Txt_ChatStatus"), text) end
end

local function refresh()
    if panel == nil then return end
    panel.table:SetItemCount(#lines)
    panel.table:UpdateView(true, 0)
    panel.table:ResetScrollPosition(false)
end

local function add(from, text)
    lines[#lines + 1] = { from = from, text = text }
    if #lines > KEEP then table.remove(lines, 1) end
    log:Log("Game: chat line " .. from .. ": " .. text)
    refresh()
end

--- Starts keeping the server's chat lines (once, after the login).
function M.Start()
    gamenet.Listen("OnChat", "chat", add)
end

--- Sends text; false (with the reason shown) when it is empty or there is no connection.
function M.Send(text)
    local trimmed = (text or ""):match("^%s*(.-)%s*$")
    if trimmed == "" then
        status(lang.T("chat_empty"))
        log:Log("Game: chat not sent (empty)")
        return false
    end
    if not gamenet.Chat(trimmed) then
        status(lang.T("chat_offline"))
        log:LogWarning("Game: chat not sent (not connected)")
        return false
    end
    status("")
    log:Log("Game: chat sent " .. trimmed)
    return true
end

function M.Lines() return lines end

function M.Show(SM, click)
    ui.Popup(SM, POPUP, "ui/city", "Chat", false, function(_, view)
        local tv = UITableView.CreateTableView(view:GetChild("Scroll"), LINE_HEIGHT, 0, true)
        tv:SetItemSkin(view:GetChild("Line"))
        tv:setTableCellWithShowedDelegate(function(cell, index)
            local l = lines[index + 1]
            if l then ui.SetText(cell:GetChild("Txt_Line"), lang.T("chat_line", l.from, l.text)) end
        end)
        panel = { view = view, table = tv }
        refresh()
        local input = view:GetChild("Input_Chat")
        local draft = ""
        local function send()
            if M.Send(draft) then
                draft = ""
                ui.ClearInput(input)
            end
        end
        SM:AddEvent(view.Id, UIEvent.TextChanged, input, function(_, text) draft = text or "" end, nil)
        -- Editing also ends when the send button takes the focus; only Enter sends from here.
        SM:AddEvent(view.Id, UIEvent.EndEdit, input, function(_, text)
            draft = text or ""
            if ui.Input.GetKeyDown(ui.Key.Enter) then
                send()
                -- Enter ends the editing; the next line follows at once, so the field takes the focus back.
                ui.Focus(input, "chat")
            end
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_Send"), function()
            if click then click() end
            send()
        end, nil)
        SM:AddEvent(view.Id, UIEvent.Click, view:GetChild("Btn_ChatClose"), function()
            if click then click() end
            SM:RemovePopup(POPUP)
        end, nil)
        lang.OnChange(POPUP, function() tv:UpdateView(true, 0) end)
        -- Typing goes to the field from the start: the first text typed is not lost.
        ui.Focus(input, "chat")
        log:Log("Game: chat shown with " .. #lines .. " lines")
    end, function()
        panel = nil
        lang.OnChange(POPUP, nil)
        log:Log("Game: chat closed")
    end)
end

return M
