using Pelloran.Bramble;
using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Owns the game's one server connection: a <see cref="TcpClient"/> per connect request, its events
/// moved from the I/O threads to the main thread through a locked queue (handled in order, as many per
/// frame as fit in <see cref="EventBudgetMilliseconds"/>), keep-alive on the timer "SOCKET_KEEPALIVE",
/// reconnecting after a fixed delay, and HTTP GETs with retries.
/// <para>
/// A backlog never costs a healthy connection: keep-alive replies are noted when they arrive, not when
/// their turn in the queue comes, silence is not counted while the client itself holds reading back,
/// and a close is handled in the frame after it arrives, ahead of frames still waiting (those follow it, in order).
/// </para>
/// </summary>
public class NetworkManager : ComponentSingleton<NetworkManager>, IManager
{
    [ScriptHidden]
    public const string KeepAliveTimerName = "SOCKET_KEEPALIVE";
    [ScriptHidden]
    public const int ReceiveBufferSize = 3145728;
    [ScriptHidden]
    public const float ReconnectDelaySeconds = 2f;
    [ScriptHidden]
    public const int HttpTimeoutSeconds = 3;

    /// <summary>Unhandled events beyond which the client stops reading until the main thread catches up.</summary>
    [ScriptHidden]
    public const int MaxPendingEvents = 4096;
    [ScriptHidden]
    public const long MaxPendingBytes = 32L * 1024 * 1024;

    /// <summary>
    /// Time a frame spends handing queued events to the handlers; at least one event is handled per
    /// frame, then more until this much time has gone.
    /// </summary>
    [ScriptHidden]
    public const double EventBudgetMilliseconds = 4;

    protected TcpClient? _tcpClient;
    protected bool _isReconnect;
    protected ushort _keepAliveSCommandId;
    protected ushort _keepAliveRCommandId;
    protected ushort _keepAlive;
    protected int _maxKeepAlive;
    protected DateTime _lastTime;
    private readonly Queue<SocketEvent> _eventList = new();
    // Closes wait apart from the frames, each with the number of events pushed before it.
    private readonly Queue<(long Before, SocketEvent Close)> _closes = new();
    private long _pushed;
    private long _popped;
    private long _pendingBytes;
    private TaskCompletionSource? _room;
    // Since the main thread last looked: keep-alive replies received, and whether reading was held back.
    private int _repliesArrived;
    private bool _heldBack;
    protected volatile bool _isStop;


    public void Init()
    {
        lock (_eventList)
        {
            _eventList.Clear();
            _closes.Clear();
            _pushed = _popped = 0;
            _pendingBytes = 0;
            _repliesArrived = 0;
            _heldBack = false;
        }
        _isStop = false;
    }

    public virtual void Dispose()
    {
        if (_tcpClient != null)
        {
            _tcpClient.Dispose();
            _tcpClient = null;
        }
        // Set before OpenRoom, so a released reader that asks for room again is let through and
        // does not wait for a queue nobody empties.
        _isStop = true;
        OpenRoom();
    }

    /// <summary>Called by the client on I/O threads.</summary>
    public void PushEvent(SocketEvent socketEvent)
    {
        lock (_eventList)
        {
            if (socketEvent.msgType == SocketEventType.Disconnect)
            {
                _closes.Enqueue((_pushed, socketEvent));
                return;
            }
            _eventList.Enqueue(socketEvent);
            _pushed++;
            _pendingBytes += socketEvent.data?.Length ?? 0;
            if (socketEvent.msgType == SocketEventType.Receive && socketEvent.param == _keepAliveRCommandId) _repliesArrived++;
        }
    }

    /// <summary>The oldest event, a close in its place among the frames; null when none waits.</summary>
    public SocketEvent? PopEvent()
    {
        SocketEvent e;
        TaskCompletionSource? room = null;
        lock (_eventList)
        {
            if (_closes.Count > 0 && _closes.Peek().Before <= _popped) return _closes.Dequeue().Close;
            if (_eventList.Count == 0) return null;
            e = _eventList.Dequeue();
            _popped++;
            _pendingBytes -= e.data?.Length ?? 0;
            if (_room != null && _eventList.Count < MaxPendingEvents / 2 && _pendingBytes < MaxPendingBytes / 2)
            {
                room = _room;
                _room = null;
            }
        }
        room?.TrySetResult();
        return e;
    }

    /// <summary>The next close even when frames that came before it still wait.</summary>
    private SocketEvent? TakeClose()
    {
        lock (_eventList) return _closes.Count > 0 ? _closes.Dequeue().Close : null;
    }

    /// <summary>Events waiting for the main thread.</summary>
    [ScriptHidden]
    public int PendingEvents
    {
        get { lock (_eventList) return _eventList.Count + _closes.Count; }
    }

    // A reply counts when it arrives. While the client holds reading back, what the server sent
    // waits in the socket, its replies with it: that is no silence of the server's.
    private void NoteKeepAliveReplies()
    {
        bool heard;
        lock (_eventList)
        {
            heard = _repliesArrived > 0 || _heldBack || _room != null;
            _repliesArrived = 0;
            _heldBack = false;
        }
        if (heard) _lastTime = WallClock.Now();
    }

    // A peer that sends faster than one frame per tick is held back by TCP instead of filling memory.
    private ValueTask WaitForRoom(CancellationToken _)
    {
        lock (_eventList)
        {
            if (_isStop || (_eventList.Count < MaxPendingEvents && _pendingBytes < MaxPendingBytes)) return default;
            _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _heldBack = true;
            return new ValueTask(_room.Task);
        }
    }

    private void OpenRoom()
    {
        TaskCompletionSource? room;
        lock (_eventList)
        {
            room = _room;
            _room = null;
        }
        room?.TrySetResult();
    }

    public void Connect(int id, string ip, int port, bool isReconnect, int keepAlive, int keepAliveSCommandId, int keepAliveRCommandId)
    {
        // Only a live connection blocks a new one; a client that is not connected is replaced.
        if (_tcpClient != null && _tcpClient.Connected)
        {
            DebugManager.Instance.LogError("NetworkManager Connect Error:当前Socket处于连接状态，不能发起新的连接！");
            return;
        }
        _isReconnect = isReconnect;
        // Values wrap to 16 bits: 65536 becomes 0, which turns the keep-alive off.
        _keepAlive = unchecked((ushort)keepAlive);
        _keepAliveSCommandId = unchecked((ushort)keepAliveSCommandId);
        _keepAliveRCommandId = unchecked((ushort)keepAliveRCommandId);
        // Six intervals of silence are allowed: a keepAlive of 10 gives 60 seconds.
        _maxKeepAlive = _keepAlive * 6;
        _tcpClient = new TcpClient(id, ReceiveBufferSize, PushEvent, WaitForRoom);
        _tcpClient.Connect(ip, port);
    }

    public void Disconnect()
    {
        if (_tcpClient == null) return;
        _tcpClient.Disconnect(false);
        // Also calls off a pending DoReconnect, which gives up when it finds no client after its
        // delay.
        _tcpClient = null;
    }

    public void Reconnect() => StartTask(DoReconnect());

    private IEnumerator DoReconnect()
    {
        yield return new WaitForSeconds(ReconnectDelaySeconds);
        if (_tcpClient == null) yield break;
        DebugManager.Instance.Log("发起重新连接！");
        _tcpClient.Reconnect();
    }

    public void SendMessage(ushort commandId, byte[]? bytes) => _tcpClient?.SendMessage(commandId, bytes);

    public void SendMessage(byte[]? bytes) => _tcpClient?.SendMessage(bytes);

    protected override void Update()
    {
        if (_tcpClient == null) return;
        NoteKeepAliveReplies();
        var clock = EngineState.Current.Clock;
        long start = clock.GetTimestamp();
        // A handler that disconnects stops the round: with no client, events stay queued.
        while (_tcpClient != null && PopEvent() is { } e)
        {
            Handle(e);
            if (clock.GetElapsedTime(start).TotalMilliseconds >= EventBudgetMilliseconds) break;
        }
        if (_tcpClient != null && TakeClose() is { } close) Handle(close);
    }

    private void Handle(SocketEvent e)
    {
        switch (e.msgType)
        {
            case SocketEventType.Connect:
                OnConnectCallback(e);
                break;
            case SocketEventType.Disconnect:
                OnDisconnect(e);
                break;
            case SocketEventType.Receive:
                OnReceiveMessage(e.param, e.data);
                break;
        }
    }

    public virtual void OnConnectCallback(SocketEvent socketEvent)
    {
        // 1 reports success; with any other value no keep-alive starts.
        if (socketEvent.param != 1) return;
        // Without this the first keep-alive would measure from an earlier connection, or from the
        // default date, and disconnect at once.
        _lastTime = WallClock.Now();
        var timers = TimerManager.Instance;
        // Removed first, so a reconnect does not leave two timers under one name.
        timers.RemoveTimer(KeepAliveTimerName);
        if (_keepAlive != 0) timers.AddTimer(KeepAliveTimerName, _keepAlive, 0, OnKeepAlive, null, true);
    }

    public virtual void OnDisconnect(SocketEvent socketEvent)
    {
        TimerManager.Instance.RemoveTimer(KeepAliveTimerName);
    }

    public virtual void OnReceiveMessage(int commandId, byte[]? bytes)
    {
    }

    public virtual void OnKeepAlive(int count)
    {
        if (_tcpClient == null || !_tcpClient.Connected) return;
        _tcpClient.SendMessage(_keepAliveSCommandId, null);
        NoteKeepAliveReplies();
        if ((WallClock.Now() - _lastTime).TotalSeconds > _maxKeepAlive) _tcpClient.Disconnect(true);
    }

    /// <summary>GETs url until it answers, at most maxTryTimes times (0 or less: until the manager stops).</summary>
    public void HttpRequest(string url, Action<byte[]>? callback, Action<string>? errorCallback, int maxTryTimes) =>
        StartTask(DoHttpRequest(url, callback, errorCallback, maxTryTimes));

    /// <summary>
    /// The tries are counted after each failure and its half-second pause. With maxTryTimes 2 the
    /// order is request, pause, request, pause, then errorCallback with the second error.
    /// </summary>
    protected IEnumerator DoHttpRequest(string url, Action<byte[]>? callback, Action<string>? errorCallback, int maxTryTimes)
    {
        int tries = 0;
        string lastError = "";
        while (true)
        {
            // A stopped manager ends the request without calling either callback.
            if (_isStop) yield break;
            if (maxTryTimes > 0 && tries >= maxTryTimes)
            {
                errorCallback?.Invoke(lastError);
                yield break;
            }
            var request = WebRequest.Get(url, TimeSpan.FromSeconds(HttpTimeoutSeconds));
            yield return request;
            if (request.Error != null)
            {
                lastError = request.Error;
                DebugManager.Instance.LogError("DoHttpRequest Error:" + url + "   " + lastError);
            }
            else
            {
                // The body is taken before the request is disposed, and the request is disposed
                // before the callback, so an exception there cannot leave it open.
                var body = request.Bytes;
                request.Dispose();
                callback?.Invoke(body);
                yield break;
            }
            request.Dispose();
            yield return new WaitForSeconds(0.5f);
            tries++;
        }
    }
}
