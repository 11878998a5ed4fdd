namespace Pelloran.Engine;

/// <summary>Work that finishes in a later frame: loads, requests. Frame tasks can wait for it by yielding it.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }
    /// <summary>Set when the operation failed; <see cref="IsDone"/> is then true too.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs on the main thread when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    public void SetProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    /// <summary>Marks the operation done. Call on the main thread.</summary>
    public void Complete(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        if (error == null) Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
