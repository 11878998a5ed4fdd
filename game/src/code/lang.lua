-- The game's language: the shell's language files name the templates' texts; the texts scripts set
-- themselves are here. The choice is kept in the preference store under "Language".

local store = Pelloran.Loomkit.StoreManager.Instance
local res = Pelloran.Loomkit.ResourceManager.Instance

local TEXTS = {
    cn = { ask_name = "请先输入名字", name_limit = "名字最多%d个字", logging_in = "正在登录…", offline = "无法联网", login_failed = "登录失败（%s）",
           welcome = "欢迎，%s", item_gem = "宝石", item_coin = "金币", item_potion = "药水", item_leaf = "草药",
           chat_line = "%s：%s", chat_empty = "请先输入内容", chat_offline = "未连接服务器，消息没有发出",
           shot_saved = "截图已保存：%s", shot_failed = "截图失败",
           upload_capture = "正在截图…", upload_busy = "正在上传头像…", upload_done = "头像已上传",
           upload_failed = "上传失败：连不上上传服务器（%d）",
           bag_pull = "拉到底部加载更多（%d/%d）", bag_loading = "正在加载更多…", bag_all = "已全部加载（%d）" },
    tw = { ask_name = "請先輸入名字", name_limit = "名字最多%d個字", logging_in = "正在登錄…", offline = "無法聯網", login_failed = "登錄失敗（%s）",
           welcome = "歡迎，%s", item_gem = "寶石", item_coin = "金幣", item_potion = "藥水", item_leaf = "草藥",
           chat_line = "%s：%s", chat_empty = "請先輸入內容", chat_offline = "未連接伺服器，訊息沒有發出",
           shot_saved = "截圖已保存：%s", shot_failed = "截圖失敗",
           upload_capture = "正在截圖…", upload_busy = "正在上傳頭像…", upload_done = "頭像已上傳",
           upload_failed = "上傳失敗：連不上上傳伺服器（%d）",
           bag_pull = "拉到底部載入更多（%d/%d）", bag_loading = "正在載入更多…", bag_all = "已全部載入（%d）" },
}

local M = {}

-- Live views and the template their texts come from.
local views = {}

function M.Current()
    local code = store:GetData("Language")
    if TEXTS[code] == nil then return "cn" end
    return code
end

function M.T(key, ...)
    local s = TEXTS[M.Current()][key] or key
    if select("#", ...) > 0 then return string.format(s, ...) end
    return s
end

--- Keeps view's texts in the current language from now on.
function M.Track(view, templateName)
    views[view.Id] = { view = view, template = templateName }
    res:ChangeLanguageText(view.UiRoot, templateName)
end

function M.Untrack(view)
    views[view.Id] = nil
end

local listeners = {}

--- f() runs after every language change (for the texts a script set).
function M.OnChange(id, f) listeners[id] = f end

function M.Set(code)
    if TEXTS[code] == nil or code == M.Current() then return end
    store:SetData("Language", code)
    res:RefreshLanguageText()
    for _, v in pairs(views) do
        if v.view.UiRoot ~= nil then res:ChangeLanguageText(v.view.UiRoot, v.template) end
    end
    for _, f in pairs(listeners) do f() end
    Pelloran.Loomkit.DebugManager.Instance:Log("Game: language " .. code)
end

return M
