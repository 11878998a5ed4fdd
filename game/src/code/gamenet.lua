-- The game-server connection: loads the message schemas, connects to the configured login address,
-- logs in with the player's name and hands the reply, chat lines and pushes to the game
-- (docs/protocol.md lists the commands).

local pb = require "pb"
local cmd = require "gamecommands"   -- the ids the development game server is built with

local KEEPALIVE_REQUEST, KEEPALIVE_REPLY, KEEPALIVE_SECONDS = cmd.KeepAliveRequest, cmd.KeepAliveReply, 10
local LOGIN_REQUEST, LOGIN_REPLY = cmd.LoginRequest, cmd.LoginReply
local ECHO, ECHO_REPLY = cmd.Echo, cmd.EchoReply
local CHAT, CHAT_BROADCAST = cmd.Chat, cmd.ChatBroadcast
local PUSH = cmd.Push

local log = Pelloran.Loomkit.DebugManager.Instance
local net
local schemasLoaded = false
local connected = false
local account
local handlers = {}

local M = {}

local function send(command, bytes)
    local buffer = Pelloran.Loomkit.ByteBuffer.New(false)
    if bytes then buffer:WriteBuffer(bytes) end
    net:SendCommand(command, buffer)
end

-- Besides the one handler set per name, other parts of the game listen by name (the chat panel).
local listeners = {}

local function call(name, ...)
    local f = handlers[name]
    if f then f(...) end
    for _, g in pairs(listeners[name] or {}) do g(...) end
end

local function onConnected()
    connected = true
    log:Log("GameNet: connected, logging in as " .. account)
    send(LOGIN_REQUEST, pb.encode("brackwater.LoginRequest", { account = account, token = "dev", server_id = 1 }))
end

local function onConnectError(code)
    connected = false
    log:LogWarning("GameNet: cannot reach the game server (" .. tostring(code) .. ")")
    call("OnDown", code)
end

local function onDisconnect(code)
    connected = false
    log:LogWarning("GameNet: disconnected (" .. tostring(code) .. ")")
    call("OnDown", code)
end

local function onReceive(command, buffer)
    if command == LOGIN_REPLY then
        local reply = pb.decode("brackwater.LoginReply", buffer:ReadBuffer())
        log:Log(string.format("GameNet: login reply result=%d player_id=%d nickname=%s",
            reply.result or 0, reply.player_id or 0, reply.nickname or ""))
        call("OnLogin", reply)
    elseif command == ECHO_REPLY then
        log:Log("GameNet: echo " .. buffer:ReadBuffer())
    elseif command == CHAT_BROADCAST then
        local from = buffer:ReadString()
        local text = buffer:ReadString()
        log:Log("GameNet: chat " .. from .. ": " .. text)
        call("OnChat", from, text)
    elseif command == PUSH then
        local n = buffer:ReadInt()
        call("OnPush", n, buffer:ReadString())
    elseif command ~= KEEPALIVE_REPLY then
        log:LogWarning("GameNet: unknown command " .. tostring(command))
    end
end

local function connect()
    local ip = AppConst.LoginIP
    if ip == nil or ip == "" then ip = "127.0.0.1" end
    local port = AppConst.LoginPort
    if port == nil or port == 0 then port = 8702 end
    log:Log("GameNet: connecting to " .. ip .. ":" .. tostring(port))
    net:Connect(1, ip, port, false, onConnected, onConnectError, onDisconnect, onReceive,
        KEEPALIVE_SECONDS, KEEPALIVE_REQUEST, KEEPALIVE_REPLY)
end

--- handlers: OnLogin(reply), OnDown(code), OnChat(from, text), OnPush(n, text); any may be missing.
function M.SetHandlers(h) handlers = h or {} end

--- f(...) runs for every event name (as the handlers get it) under key, until Listen(name, key, nil).
function M.Listen(name, key, f)
    listeners[name] = listeners[name] or {}
    listeners[name][key] = f
end

--- Connects (again) and logs in as name; false when this host has no script-side network manager.
function M.Login(name)
    account = name
    net = Pelloran.Loomkit.NetworkManagerEx.Instance
    if net.RegisterPB == nil then
        log:LogWarning("GameNet: no script-side network manager, not connecting")
        return false
    end
    if connected then
        onConnected()
    elseif schemasLoaded then
        connect()
    else
        net:RegisterPB(function(buffer)
            local ok, err = pb.load(buffer:ReadBuffer())
            if not ok then log:LogError("GameNet: schema not loaded: " .. tostring(err)) end
        end, function()
            schemasLoaded = true
            connect()
        end)
    end
    return true
end

function M.Chat(text)
    if not connected then return false end
    local chat = Pelloran.Loomkit.ByteBuffer.New(false)
    chat:WriteString(text)
    net:SendCommand(CHAT, chat)
    return true
end

function M.Echo(bytes)
    if connected then send(ECHO, bytes) end
end

return M
