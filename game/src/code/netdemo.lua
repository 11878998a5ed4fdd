-- The game-server round trip of the sample: load the message schemas, connect, log in, and log
-- what comes back (docs/protocol.md lists the commands).

local pb = require "pb"

local KEEPALIVE_REQUEST, KEEPALIVE_REPLY, KEEPALIVE_SECONDS = 1, 2, 10
local LOGIN_REQUEST, LOGIN_REPLY = 101, 102
local ECHO, ECHO_REPLY = 103, 104
local CHAT, CHAT_BROADCAST = 105, 106
local PUSH = 107
local MAX_RETRIES = 5

local log = Pelloran.Loomkit.DebugManager.Instance
local net
local retries = 0

local M = {}

local function send(command, bytes)
    local buffer = Pelloran.Loomkit.ByteBuffer.New(false)
    if bytes then buffer:WriteBuffer(bytes) end
    net:SendCommand(command, buffer)
end

local function onConnected()
    retries = 0
    send(LOGIN_REQUEST, pb.encode("brackwater.LoginRequest", { account = "player1", token = "dev", server_id = 1 }))
end

local function onConnectError(code)
    retries = retries + 1
    if retries <= MAX_RETRIES then net:Reconnect() end
end

local function onDisconnect(code)
    log:LogWarning("NetDemo: disconnected (" .. tostring(code) .. "), reconnecting")
    net:Reconnect()
end

local function onReceive(command, buffer)
    if command == LOGIN_REPLY then
        local reply = pb.decode("brackwater.LoginReply", buffer:ReadBuffer())
        log:Log(string.format("NetDemo: login reply result=%d player_id=%d nickname=%s",
            reply.result or 0, reply.player_id or 0, reply.nickname or ""))
        send(ECHO, "hello")
        local chat = Pelloran.Loomkit.ByteBuffer.New(false)
        chat:WriteString("大家好")
        net:SendCommand(CHAT, chat)
    elseif command == ECHO_REPLY then
        log:Log("NetDemo: echo " .. buffer:ReadBuffer())
    elseif command == CHAT_BROADCAST then
        local from = buffer:ReadString()
        log:Log("NetDemo: chat " .. from .. ": " .. buffer:ReadString())
    elseif command == PUSH then
        local n = buffer:ReadInt()
        log:Log("NetDemo: push " .. n .. " " .. buffer:ReadString())
    elseif command ~= KEEPALIVE_REPLY then
        log:LogWarning("NetDemo: unknown command " .. tostring(command))
    end
end

function M.Start()
    net = Pelloran.Loomkit.NetworkManagerEx.Instance
    if net.RegisterPB == nil then
        -- A host without the script-side network manager (a bare script host) plays offline.
        log:LogWarning("NetDemo: no script-side network manager, not connecting")
        return
    end
    local ip = AppConst.LoginIP
    if ip == nil or ip == "" then ip = "127.0.0.1" end
    local port = AppConst.LoginPort
    if port == nil or port == 0 then port = 8702 end
    net:RegisterPB(function(buffer)
        local ok, err = pb.load(buffer:ReadBuffer())
        if not ok then log:LogError("NetDemo: schema not loaded: " .. tostring(err)) end
    end, function(commands)
        net:Connect(1, ip, port, false, onConnected, onConnectError, onDisconnect, onReceive,
            KEEPALIVE_SECONDS, KEEPALIVE_REQUEST, KEEPALIVE_REPLY)
    end)
end

return M
