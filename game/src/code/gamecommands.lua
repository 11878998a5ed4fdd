-- The game server's command ids (docs/protocol.md). gamenet.lua requires this file, and the
-- development game server (`loomkit serve`) is built with it, so the two cannot disagree. Keep the
-- form the server reads: one `Name = number,` a line, names as they are.
return {
    KeepAliveRequest = 1,
    KeepAliveReply = 2,
    LoginRequest = 101,
    LoginReply = 102,
    Echo = 103,
    EchoReply = 104,
    Chat = 105,
    ChatBroadcast = 106,
    Push = 107,
}
