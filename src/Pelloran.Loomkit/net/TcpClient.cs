using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Socket = System.Net.Sockets.Socket;

namespace Pelloran.Loomkit;

/// <summary>
/// One framed TCP connection to the game server. Frames are a 4-byte little-endian length (3 + body),
/// a reserved byte, a 2-byte little-endian command id and the body. Completions run on I/O threads;
/// every outcome becomes a <see cref="SocketEvent"/> handed to the sink (the network manager's queue).
/// </summary>
public class TcpClient : IDisposable
{
    public const int HeaderSize = 7;

    /// <summary>Frames kept while they cannot be sent; beyond this the oldest are dropped.</summary>
    public const int MaxQueuedFrames = 4096;
    public const long MaxQueuedBytes = 16L * 1024 * 1024;

    private readonly int _id;
    private Socket? _clientSocket;
    private volatile bool _connected;
    private string _ip = "";
    private int _port;
    private readonly int _receiveBufferSize;
    private readonly byte[] _receiveBuffer;
    private readonly Queue<byte[]> _sendMsgList = new();
    private long _queuedBytes;
    private volatile bool _isInSendState;
    private readonly SocketState _socketState = new();

    private readonly Action<SocketEvent> _sink;
    private readonly Func<CancellationToken, ValueTask>? _waitForRoom;

    public TcpClient(int id, int receiveBufferSize) : this(id, receiveBufferSize, e => NetworkManager.Instance.PushEvent(e)) { }

    /// <param name="sink">Takes every event, on whatever thread made it.</param>
    /// <param name="waitForRoom">Awaited before each receive; lets a consumer that falls behind hold reading back.</param>
    public TcpClient(int id, int receiveBufferSize, Action<SocketEvent> sink, Func<CancellationToken, ValueTask>? waitForRoom = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(receiveBufferSize, HeaderSize);
        _id = id;
        _receiveBufferSize = receiveBufferSize;
        _receiveBuffer = new byte[receiveBufferSize];
        _sink = sink;
        _waitForRoom = waitForRoom;
    }

    public bool Connected => _connected;

    public int Id => _id;

    /// <summary>Frames waiting to be sent.</summary>
    public int QueuedFrames
    {
        get { lock (_sendMsgList) return _sendMsgList.Count; }
    }

    public void Connect(string ip, int port)
    {
        _ip = ip;
        _port = port;
        if (_connected)
        {
            Report(SocketEventType.Connect, 2, "Socket当前状态是已连接状态，不能发起新的连接！" + ip);
            return;
        }
        Socket socket;
        IPAddress address;
        try
        {
            address = Resolve(ip);
            socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            {
                NoDelay = true,
                ReceiveBufferSize = _receiveBufferSize,
            };
        }
        catch (ObjectDisposedException)
        {
            ReportConnectFailure("ObjectDisposedException");
            return;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            ReportConnectFailure(e.Message);
            return;
        }
        // A client that is still connecting from an earlier call lets that attempt go.
        var previous = Interlocked.Exchange(ref _clientSocket, socket);
        previous?.Dispose();
        _ = ConnectAsync(socket, new IPEndPoint(address, port));
    }

    /// <summary>A literal address as it is; a name resolves to its first IPv6 address, else its last one.</summary>
    internal static IPAddress Resolve(string ip)
    {
        if (IPAddress.TryParse(ip, out var literal)) return literal;
        return Choose(Dns.GetHostAddresses(ip));
    }

    /// <summary>The first IPv6 address of a resolver's answer, else its last address.</summary>
    internal static IPAddress Choose(IReadOnlyList<IPAddress> answer)
    {
        if (answer.Count == 0) throw new SocketException((int)SocketError.HostNotFound);
        IPAddress chosen = answer[0];
        foreach (var a in answer)
        {
            chosen = a;
            if (a.AddressFamily == AddressFamily.InterNetworkV6) break;
        }
        return chosen;
    }

    private async Task ConnectAsync(Socket socket, IPEndPoint endPoint)
    {
        try
        {
            await socket.ConnectAsync(endPoint).ConfigureAwait(false);
        }
        catch (ObjectDisposedException)
        {
            if (ReferenceEquals(_clientSocket, socket)) ReportConnectFailure("ObjectDisposedException");
            return;
        }
        catch (SocketException e)
        {
            if (Interlocked.CompareExchange(ref _clientSocket, null, socket) == socket) socket.Dispose();
            else return;
            ReportConnectFailure(e.Message);
            return;
        }
        if (!ReferenceEquals(_clientSocket, socket)) return;
        if (!socket.Connected)
        {
            Report(SocketEventType.Connect, 24, "Socket连接失败！不是有效的目标地址！");
            return;
        }
        _socketState.Reset();
        _isInSendState = false;
        _connected = true;
        Report(SocketEventType.Connect, 1, "Socket连接成功！" + _ip + ":" + _port);
        _ = ReceiveLoop(socket);
    }

    private void ReportConnectFailure(string detail) =>
        Report(SocketEventType.Connect, 34, "Socket连接失败！" + detail + "," + _ip + ":" + _port);

    public void Reconnect()
    {
        if (!_connected) Connect(_ip, _port);
    }

    /// <summary>Closes with 34 (reported as a keep-alive time-out) or, when not reconnecting, with 24 (not reported).</summary>
    public void Disconnect(bool isReconnect)
    {
        if (isReconnect) Close(34, "");
        else Close(24, "");
    }

    public void Dispose()
    {
        Close(24, "");
        GC.SuppressFinalize(this);
    }

    // ---- receiving ----

    private async Task ReceiveLoop(Socket socket)
    {
        var buffer = _receiveBuffer;
        var state = _socketState;
        while (true)
        {
            int n;
            try
            {
                if (_waitForRoom != null) await _waitForRoom(CancellationToken.None).ConfigureAwait(false);
                if (!_connected || !ReferenceEquals(_clientSocket, socket)) return;
                n = await socket.ReceiveAsync(buffer.AsMemory(state.rLen, _receiveBufferSize - state.rLen), SocketFlags.None).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                Close(4, "ObjectDisposedException", socket);
                return;
            }
            catch (SocketException e)
            {
                Close(4, e.Message, socket);
                return;
            }
            if (!_connected || !ReferenceEquals(_clientSocket, socket)) return;
            if (n == 0)
            {
                Close(4, "receive length:0.", socket);
                return;
            }
            try
            {
                Parse(n);
            }
            catch (InvalidDataException e)
            {
                Close(4, e.Message, socket);
                return;
            }
        }
    }

    /// <summary>Cuts every complete frame out of the buffer, then moves the rest to its start.</summary>
    private void Parse(int n)
    {
        var buffer = _receiveBuffer;
        var state = _socketState;
        // Locals in the loop, the state written back once: this runs for every frame.
        int rLen = state.rLen + n, rState = state.rState, bodyLen = state.bodyLen, commandId = state.commandId;
        int offset = 0;
        try
        {
            while (true)
            {
                if (rState == 0)
                {
                    if (rLen < HeaderSize) break;
                    int length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset));
                    // Said at once: a length below 3 or one that cannot fit the buffer would otherwise
                    // stall the connection until the peer has filled the buffer.
                    if (length < 3) throw new InvalidDataException("frame length " + length + " is below 3");
                    if ((long)length + 4 > _receiveBufferSize)
                        throw new InvalidDataException("frame length " + length + " does not fit the receive buffer of " + _receiveBufferSize + " bytes");
                    bodyLen = length - 3;
                    commandId = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(offset + 5));
                    rLen -= HeaderSize;
                    offset += HeaderSize;
                    rState = 1;
                }
                else
                {
                    if (rLen < bodyLen) break;
                    var data = bodyLen == 0 ? null : buffer.AsSpan(offset, bodyLen).ToArray();
                    _sink(new SocketEvent { socketId = _id, msgType = SocketEventType.Receive, param = commandId, data = data });
                    rLen -= bodyLen;
                    offset += bodyLen;
                    rState = 0;
                }
            }
        }
        finally
        {
            state.rLen = rLen;
            state.rState = rState;
            state.bodyLen = bodyLen;
            state.commandId = commandId;
        }
        if (offset > 0 && rLen > 0) Buffer.BlockCopy(buffer, offset, buffer, 0, rLen);
    }

    // ---- sending ----

    /// <summary>Frames data under the command id and queues it; sends unless a send is outstanding.</summary>
    public void SendMessage(ushort commandId, byte[]? data)
    {
        int bodyLen = data?.Length ?? 0;
        var frame = new byte[HeaderSize + bodyLen];
        BinaryPrimitives.WriteInt32LittleEndian(frame, bodyLen + 3);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(5), commandId);
        data?.CopyTo(frame, HeaderSize);
        Enqueue(frame);
        StartSender();
    }

    /// <summary>Queues bytes as they are, without a frame header.</summary>
    public void SendMessage(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            DebugManager.Instance.LogWarning("SendMessage Warning:data数据不能为null或长度不能为0！");
            return;
        }
        Enqueue(data);
        StartSender();
    }

    private void Enqueue(byte[] frame)
    {
        int dropped = 0;
        lock (_sendMsgList)
        {
            _sendMsgList.Enqueue(frame);
            _queuedBytes += frame.Length;
            while (_sendMsgList.Count > 1 && (_sendMsgList.Count > MaxQueuedFrames || _queuedBytes > MaxQueuedBytes))
            {
                _queuedBytes -= _sendMsgList.Dequeue().Length;
                dropped++;
            }
        }
        if (dropped > 0)
            DebugManager.Instance.LogWarning("TcpClient SendMessage Warning:send queue full, dropped the " + dropped + " oldest frame(s)");
    }

    private void StartSender()
    {
        if (_isInSendState) return;
        RunSender(starting: true);
    }

    // One frame in flight: a start finds out under the lock whether a send is already outstanding,
    // so a start from the main thread and a completion never send two frames at once.
    private void RunSender(bool starting)
    {
        if (!_connected)
        {
            DebugManager.Instance.LogWarning("TcpClient SendMessage Warning:当前Socket连接已断开！");
            if (!starting) _isInSendState = false;
            return;
        }
        byte[] frame;
        lock (_sendMsgList)
        {
            if (starting && _isInSendState) return;
            if (_sendMsgList.Count == 0)
            {
                _isInSendState = false;
                return;
            }
            frame = _sendMsgList.Dequeue();
            _queuedBytes -= frame.Length;
            _isInSendState = true;
        }
        var socket = _clientSocket;
        if (socket == null)
        {
            _isInSendState = false;
            return;
        }
        _ = Send(socket, frame);
    }

    private async Task Send(Socket socket, byte[] frame)
    {
        try
        {
            int sent = 0;
            while (sent < frame.Length)
                sent += await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
        }
        catch (ObjectDisposedException)
        {
            Close(14, "ObjectDisposedException", socket);
            return;
        }
        catch (SocketException e)
        {
            Close(14, e.Message, socket);
            return;
        }
        RunSender(starting: false);
    }

    // ---- closing ----

    private void Close(int code, string detail, Socket? expected = null)
    {
        // Taking the handle is the one atomic step: concurrent closes report at most once.
        var socket = expected == null
            ? Interlocked.Exchange(ref _clientSocket, null)
            : Interlocked.CompareExchange(ref _clientSocket, null, expected) == expected ? expected : null;
        if (socket == null) return;
        _connected = false;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            DebugManager.Instance.LogWarning("Socket Close Warning:" + e.Message);
        }
        try { socket.Close(); }
        catch (Exception) { /* closing is best effort */ }
        if (code == 24) return;
        var text = code switch
        {
            4 => "Socket连接断开！Revice Error." + detail,
            14 => "Socket连接断开！Send Error." + detail,
            34 => "Socket连接断开！与服务器心跳超时.",
            _ => "Socket连接断开！" + detail,
        };
        Report(SocketEventType.Disconnect, code, text);
    }

    private void Report(SocketEventType type, int param, string? text, byte[]? data = null) =>
        _sink(new SocketEvent { socketId = _id, msgType = type, param = param, msgtext = text, data = data });
}
