namespace Pelloran.Loomkit;

/// <summary>
/// Counts accumulated time and says when the next period is due. The caller supplies the
/// time that passed on each call, so the counter never reads a clock of its own.
/// </summary>
public class Regulator
{
    private int _dUpdatePeriod;
    private int _dwNextUpdateTime;
    private readonly int _diff;

    /// <param name="numUpdatesPerSecond">Starting amount of accumulated time, in milliseconds.</param>
    /// <param name="diff">Interval between two due points, in milliseconds.</param>
    public Regulator(int numUpdatesPerSecond, int diff)
    {
        _dUpdatePeriod = numUpdatesPerSecond;
        _dwNextUpdateTime = numUpdatesPerSecond + diff;
        _diff = diff;
    }

    /// <summary>Adds <paramref name="add"/> milliseconds; true when the due point is reached.</summary>
    public bool IsReady(int add)
    {
        _dUpdatePeriod += add;
        if (_dUpdatePeriod < _dwNextUpdateTime)
        {
            return false;
        }
        _dwNextUpdateTime = _dUpdatePeriod + _diff;
        return true;
    }
}
