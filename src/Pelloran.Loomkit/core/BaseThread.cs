namespace Pelloran.Loomkit;

/// <summary>A worker thread that runs one callback and ends when the callback returns.</summary>
public class BaseThread
{
    private static int workerId;

    private readonly Thread _thread;
    private readonly Action _updateCallback;

    public BaseThread(Action updateCallback, ThreadPriority priority)
    {
        _updateCallback = updateCallback;
        // Background, so that a worker still running at exit never keeps the process alive.
        _thread = new Thread(Run) { Priority = priority, IsBackground = true };
        _thread.Name = "BaseThread " + Interlocked.Increment(ref workerId);
    }

    public bool IsAlive => _thread.IsAlive;

    internal bool IsCurrentThread => Thread.CurrentThread == _thread;

    public void Start() => _thread.Start();

    /// <summary>Waits at most <paramref name="millisecondsTimeout"/> for the thread to end.</summary>
    public bool Join(int millisecondsTimeout) => _thread.Join(millisecondsTimeout);

    private void Run() => _updateCallback();
}
