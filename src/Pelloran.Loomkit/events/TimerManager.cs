namespace Pelloran.Loomkit;

/// <summary>
/// Named repeating and counted timers, advanced by the per-frame tick on the main thread. The clock
/// runs on scaled game time, so a paused or slowed game pauses or slows every timer.
/// </summary>
public class TimerManager : ComponentSingleton<TimerManager>, IManager
{
    private readonly List<ScriptTimer> _timerList = new();

    // The manager clock in milliseconds.
    private double _currTime;

    // The timers of the current walk, reused from frame to frame.
    private readonly List<ScriptTimer> _walk = new();

    public void Init()
    {
        _currTime = Util.ToUnixTime();
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Adds a timer named <paramref name="tid"/> that first fires <paramref name="interval"/> seconds from now.
    /// A name already in use is refused. <paramref name="isGlobal"/> has no effect.
    /// </summary>
    public void AddTimer(string tid, float interval, int totalNum, Action<int>? updateCallback, Action? endCallback, bool isGlobal = false)
    {
        if (GetTimer(tid) != null)
        {
            DebugManager.Instance.LogError("AddTimer Error:添加重复的ID" + tid);
            return;
        }
        var timer = new ScriptTimer(tid, interval, totalNum, updateCallback, endCallback, _currTime + interval * 1000.0)
        {
            InList = true,
        };
        _timerList.Add(timer);
    }

    /// <summary>Removes the timer named <paramref name="tid"/> without calling its end callback.</summary>
    public void RemoveTimer(string tid)
    {
        int index = IndexOf(tid);
        if (index < 0) return;
        var timer = _timerList[index];
        _timerList.RemoveAt(index);
        timer.InList = false;
        timer.Dispose();
    }

    public ScriptTimer? GetTimer(string tid)
    {
        int index = IndexOf(tid);
        return index < 0 ? null : _timerList[index];
    }

    protected override void Update()
    {
        var world = SceneObject.World;
        if (world == null) return;
        _currTime += world.Time.DeltaTime * 1000.0;

        // The walk runs over the timers of this frame: one a callback adds waits for the next frame,
        // one a callback removes is skipped, and removals never shift a timer under the walk into a
        // second firing.
        _walk.Clear();
        _walk.AddRange(_timerList);
        try
        {
            for (int i = _walk.Count - 1; i >= 0; i--)
            {
                var timer = _walk[i];
                if (!timer.InList || timer.NextTime > _currTime) continue;
                Fire(timer);
            }
        }
        finally
        {
            _walk.Clear();
        }
    }

    private void Fire(ScriptTimer timer)
    {
        timer.CurrNum++;
        Call(timer, timer.UpdateCallback, timer.CurrNum);
        if (!timer.InList) return;
        if (timer.CurrNum == timer.TotalNum)
        {
            _timerList.Remove(timer);
            timer.InList = false;
            var end = timer.EndCallback;
            if (end != null)
            {
                try
                {
                    end();
                }
                catch (Exception e)
                {
                    DebugManager.Instance.LogError("TimerManager EndCallback Error:" + e.Message + " " + timer.Id);
                }
            }
            timer.Dispose();
        }
        timer.NextTime = _currTime + timer.Interval * 1000.0;
    }

    // A failing callback must not stop the walk or the count: the timer would fire again every frame
    // and, failing on its last count, never end.
    private static void Call(ScriptTimer timer, Action<int>? callback, int count)
    {
        if (callback == null) return;
        try
        {
            callback(count);
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("TimerManager UpdateCallback Error:" + e.Message + " " + timer.Id);
        }
    }

    private int IndexOf(string tid)
    {
        for (int i = 0; i < _timerList.Count; i++)
        {
            if (_timerList[i].Id == tid) return i;
        }
        return -1;
    }
}
