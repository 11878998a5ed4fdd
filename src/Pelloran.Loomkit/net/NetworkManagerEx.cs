/*
 * Connects the network events to script functions and loads the message schemas for them. Connect
 * stores four functions and then opens the connection through the base class, whose Update calls
 * the overrides here. The connect and disconnect overrides let the base handle the keep-alive
 * timer first and then call the script. RegisterPB and HttpRequest run as frame tasks with
 * functions of their own. Buffers for received messages and schemas are closed as soon as the
 * script function returns, so a script has to read them during the call.
 */
using System.Collections;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The network manager the scripts use: connection events and received frames go to script
/// functions, <see cref="SendCommand"/> frames a <see cref="ByteBuffer"/>, <see cref="RegisterPB"/>
/// hands the message schemas to the script-side codec.
/// </summary>
public class NetworkManagerEx : NetworkManager
{
    /// <summary>
    /// These four fields own their functions; change them only through Replace, which disposes the
    /// old one.
    /// </summary>
    private LuaFunction? _onConnectedCallback;
    private LuaFunction? _onConnectErrotCallback;
    private LuaFunction? _onDisconnectCallback;
    private LuaFunction? _onReceiveMessageCallback;

    /// <summary>keepAliveCallback is accepted and not used.</summary>
    public void Connect(int id, string ip, int port, bool isReconnect, [ScriptCallback("")] LuaFunction? onConnectedCallback,
        [ScriptCallback("code: integer")] LuaFunction? onConnectErrotCallback, [ScriptCallback("code: integer")] LuaFunction? onDisconnectCallback,
        [ScriptCallback("commandId: integer, buffer: Pelloran.Loomkit.ByteBuffer|integer")] LuaFunction? onReceiveMessageCallback,
        int keepAlive = 0, int keepAliveSCommandId = 0, int keepAliveRCommandId = 0, [ScriptCallback("")] LuaFunction? keepAliveCallback = null)
    {
        // Stored before connecting, so the new functions are in place when the first event of the
        // connection is handled.
        Replace(ref _onConnectedCallback, onConnectedCallback);
        Replace(ref _onConnectErrotCallback, onConnectErrotCallback);
        Replace(ref _onDisconnectCallback, onDisconnectCallback);
        Replace(ref _onReceiveMessageCallback, onReceiveMessageCallback);
        Connect(id, ip, port, isReconnect, keepAlive, keepAliveSCommandId, keepAliveRCommandId);
    }

    /// <summary>Closes the connection and lets go of the four script functions.</summary>
    [ScriptHidden]
    public override void Dispose()
    {
        // The connection is closed before the functions that serve it are released.
        base.Dispose();
        Replace(ref _onConnectedCallback, null);
        Replace(ref _onConnectErrotCallback, null);
        Replace(ref _onDisconnectCallback, null);
        Replace(ref _onReceiveMessageCallback, null);
    }

    private static void Replace(ref LuaFunction? slot, LuaFunction? value)
    {
        // The same function may be passed again on a new Connect; disposing it would leave a dead
        // one in the slot.
        if (!ReferenceEquals(slot, value)) slot?.Dispose();
        slot = value;
    }

    /// <summary>
    /// Takes over the buffer and closes it after sending, so a script cannot reuse it. It must be a
    /// buffer made for writing: ToBytes throws on one made for reading, and the error is logged
    /// here.
    /// </summary>
    public void SendCommand(ushort commandId, ByteBuffer? buffer)
    {
        if (_tcpClient == null) return;
        try
        {
            if (buffer != null)
            {
                // ToBytes makes a copy, so closing the buffer next does not touch the bytes being
                // sent.
                SendMessage(commandId, buffer.ToBytes());
                buffer.Close();
            }
            else
            {
                SendMessage(commandId, null);
            }
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("Scoket SendCommand Error:" + commandId + "," + e.Message);
        }
    }

    public override void OnConnectCallback(SocketEvent socketEvent)
    {
        // Runs first, so the keep-alive timer is already going even if the script function throws.
        base.OnConnectCallback(socketEvent);
        try
        {
            if (socketEvent.param == 1)
            {
                DebugManager.Instance.Log(socketEvent.msgtext ?? "");
                Alive(_onConnectedCallback)?.Call();
            }
            else
            {
                // Any param other than 1 is given to the script as the error code.
                Alive(_onConnectErrotCallback)?.Call(socketEvent.param);
                DebugManager.Instance.LogError(socketEvent.msgtext ?? "");
            }
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("Scoket OnConnectCallback Error:" + e.Message);
        }
    }

    public override void OnDisconnect(SocketEvent socketEvent)
    {
        base.OnDisconnect(socketEvent);
        try
        {
            DebugManager.Instance.LogWarning(socketEvent.msgtext ?? "");
            Alive(_onDisconnectCallback)?.Call(socketEvent.param);
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("Scoket OnDisconnect Error:" + e.Message);
        }
    }

    public override void OnReceiveMessage(int commandId, byte[]? bytes)
    {
        try
        {
            if (bytes != null)
            {
                var buffer = new ByteBuffer(bytes);
                try
                {
                    Alive(_onReceiveMessageCallback)?.Call(commandId, buffer);
                }
                finally
                {
                    // Closed even when the script throws. A script that kept the buffer gets an
                    // ObjectDisposedException if it reads from it later.
                    buffer.Close();
                }
            }
            else
            {
                var receive = Alive(_onReceiveMessageCallback) ?? throw new InvalidOperationException("no receive callback");
                // A message without a body gives the script the integer 0 where it otherwise gets
                // a buffer. An empty array is not null and takes the branch above.
                receive.Call(commandId, 0);
            }
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("Scoket OnReceiveMessage Error:" + commandId + "," + e.Message);
        }
    }

    /// <summary>
    /// Turns a released function into null, so callers can skip the call with "?.".
    /// </summary>
    private static LuaFunction? Alive(LuaFunction? f) => f != null && f.IsAlive ? f : null;

    // ---- schemas ----

    public void RegisterPB([ScriptCallback("schema: Pelloran.Loomkit.ByteBuffer")] LuaFunction? processCallback, [ScriptCallback("commands: string[]")] LuaFunction? completeCallback) =>
        StartTask(DoRegisterPB(processCallback, completeCallback));

    /// <summary>
    /// Debug mode reads from the script source tree, otherwise from the packaged resources.
    /// </summary>
    private static string SchemaLocation(string file) => AppConst.DebugMode
        ? FileUtil.Instance.GetScriptFilePath("GameApp/Lua/protobuf/" + file)
        : FileUtil.Instance.GetWWWFilePath("src/protobuf/" + file, true);

    /// <summary>
    /// On Android the resources can lie inside the package archive, where plain file calls cannot
    /// open them.
    /// </summary>
    private static bool ThroughWebLoader => Application.Platform == RuntimePlatform.Android;

    /// <summary>
    /// Reads proto.config, which lists schema names, a caret, then command names, each list
    /// separated by commas. "login,chat^A,B" loads login.pb and chat.pb, hands each to
    /// processCallback, and then gives completeCallback a table of A and B.
    /// </summary>
    private IEnumerator DoRegisterPB(LuaFunction? processCallback, LuaFunction? completeCallback)
    {
        var location = SchemaLocation("proto.config");
        string text;
        if (ThroughWebLoader)
        {
            var request = WebRequest.Get(location);
            yield return request;
            // A failed request becomes empty text, which has no caret and so ends the task below.
            text = request.Error == null ? request.Text : "";
            yield return null;
            request.Dispose();
        }
        else
        {
            var path = LocalPath(location);
            if (!File.Exists(path))
            {
                DebugManager.Instance.LogError("DoRegisterPB Error:读取文件错误！");
                text = "";
            }
            else
            {
                try
                {
                    text = File.ReadAllText(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DebugManager.Instance.LogError("DoRegisterPB Error:读取配置文件错误！" + e.Message);
                    yield break;
                }
            }
        }

        int caret = text.IndexOf('^');
        if (caret < 0) yield break;
        // The caret found above guarantees a second piece; anything after a second caret is
        // ignored.
        var pieces = text.Split('^');
        var names = pieces[0].Split(',');
        // Splitting an empty string would give one empty command, so that case gets an empty
        // array.
        var commands = pieces[1].Length == 0 ? [] : pieces[1].Split(',');

        // Without the web loader this loop never yields, so the schemas are all read and delivered
        // in one frame.
        foreach (var raw in names)
        {
            // Drops spaces and line breaks around a name; an empty name, as after a trailing
            // comma, is skipped.
            var name = raw.Trim();
            if (name.Length == 0) continue;
            var schema = SchemaLocation(name + ".pb");
            byte[]? bytes = null;
            WebRequest? request = null;
            if (ThroughWebLoader)
            {
                request = WebRequest.Get(schema);
                yield return request;
                bytes = request.Bytes;
            }
            else
            {
                try
                {
                    bytes = File.ReadAllBytes(LocalPath(schema));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // One unreadable schema is logged and left out; the others still load.
                    DebugManager.Instance.LogError("DoRegisterPB Error:读取文件错误！" + schema + "," + e.Message);
                }
            }
            // Delivered before the request that supplied the bytes is disposed.
            if (bytes != null) Deliver(processCallback, bytes);
            if (request != null)
            {
                yield return null;
                request.Dispose();
            }
        }

        try
        {
            if (completeCallback != null && completeCallback.IsAlive)
            {
                // A small script function packs its arguments into a table, because
                // completeCallback expects one list: the commands A and B arrive as {"A", "B"}.
                var pack = (LuaFunction?)completeCallback.State.DoString("return function(...) return {...} end", "commands")[0];
                var list = pack?.Call(commands.Cast<object?>().ToArray())?[0];
                pack?.Dispose();
                completeCallback.Call(list);
                (list as IDisposable)?.Dispose();
            }
        }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError("DoRegisterPB Error:" + e.Message);
        }
        // Released last, as the loop and the completion step above still call them.
        processCallback?.Dispose();
        completeCallback?.Dispose();
    }

    /// <summary>
    /// A script error is caught per schema, so the loop goes on with the next one.
    /// </summary>
    private static void Deliver(LuaFunction? processCallback, byte[] bytes)
    {
        var buffer = new ByteBuffer(bytes);
        try
        {
            if (processCallback != null && processCallback.IsAlive) processCallback.Call(buffer);
        }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError("DoRegisterPB Error:" + e.Message);
        }
        finally
        {
            buffer.Close();
        }
    }

    // Direct reads take the path behind a "file://" address (the mobile layouts give addresses).
    private static string LocalPath(string location) =>
        location.StartsWith(WebRequest.FilePrefix, StringComparison.Ordinal) ? location[WebRequest.FilePrefix.Length..] : location;

    // ---- HTTP ----

    public void HttpRequest(string url, [ScriptCallback("body: Pelloran.Loomkit.ByteBuffer")] LuaFunction? callback, [ScriptCallback("error: string")] LuaFunction? errorCallback, int maxTryTimes)
    {
        // Wraps the script functions in the two delegates the base task expects.
        StartTask(DoHttpRequest(url,
            body =>
            {
                try
                {
                    // This buffer is not closed after the call, unlike those of received messages,
                    // so the script may keep it and read it later.
                    if (callback != null && callback.IsAlive) callback.Call(new ByteBuffer(body));
                }
                catch (LuaException e)
                {
                    DebugManager.Instance.LogError("HttpRequest Error:" + url + " " + e.Message);
                }
                // The base task calls one of the two delegates at most once, so whichever runs
                // releases both functions.
                callback?.Dispose();
                errorCallback?.Dispose();
            },
            error =>
            {
                try
                {
                    if (errorCallback != null && errorCallback.IsAlive) errorCallback.Call(error);
                }
                catch (LuaException e)
                {
                    DebugManager.Instance.LogError("HttpRequest Error:" + url + " " + e.Message);
                }
                errorCallback?.Dispose();
                callback?.Dispose();
            },
            maxTryTimes));
    }
}
