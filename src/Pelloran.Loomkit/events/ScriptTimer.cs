namespace Pelloran.Loomkit;

/// <summary>One named timer of the <see cref="TimerManager"/>.</summary>
public class ScriptTimer
{
    private readonly string _id;
    private readonly float _interval;
    private double _nextTime;
    private readonly int _totalNum;
    private int _currNum;
    private Action<int>? _updateCallback;
    private Action? _endCallback;

    public ScriptTimer(string id, float interval, int totalNum, Action<int>? updateCallback, Action? endCallback, double nextTime)
    {
        _id = id;
        _interval = interval;
        _totalNum = totalNum;
        _updateCallback = updateCallback;
        _endCallback = endCallback;
        _nextTime = nextTime;
    }

    public string Id => _id;

    /// <summary>Period in seconds.</summary>
    public float Interval => _interval;

    /// <summary>Manager clock (milliseconds) at which the timer next fires.</summary>
    public double NextTime { get => _nextTime; set => _nextTime = value; }

    /// <summary>Firings after which the timer ends; 0 or less means never.</summary>
    public int TotalNum => _totalNum;

    /// <summary>Firings so far.</summary>
    public int CurrNum { get => _currNum; set => _currNum = value; }

    /// <summary>Called at each firing with the new firing count.</summary>
    public Action<int>? UpdateCallback => _updateCallback;

    /// <summary>Called once when the timer ends by count.</summary>
    public Action? EndCallback => _endCallback;

    // Set while the timer is in its manager's list; the walk skips timers taken out by a callback.
    internal bool InList { get; set; }

    public void Dispose()
    {
        _updateCallback = null;
        _endCallback = null;
    }
}
