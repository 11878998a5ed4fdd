/*
 * Starts runs through MapObject.MoveTo and tells one script callback how they went. Init stores
 * the callback, RandomRun and StartRun report a refused start at once, and MapObject.Update calls
 * OnMoveArrived later, when the last cell is reached.
 */
using Pelloran.Bramble;

namespace Pelloran.Loomkit;

/// <summary>A hero that walks on command and reports to a script: 1 on arrival, 4 when a run cannot start.</summary>
public class MapNPC : MapHero
{
    [ScriptHidden]
    public const int Arrived = 1;
    [ScriptHidden]
    public const int CannotStart = 4;

    protected LuaFunction? _arrivedCallback;

    public void Init(string id, [ScriptCallback("code: integer")] LuaFunction? arrivedCallback)
    {
        base.Init(id);
        _arrivedCallback = arrivedCallback;
    }

    public void RandomRun(int targetTileX, int targetTileY)
    {
        _actionName = "";
        if (!MoveTo(targetTileX, targetTileY, true, false, "")) Report(CannotStart);
    }

    public void StartRun(int targetTileX, int targetTileY, string actionName)
    {
        if (!MoveTo(targetTileX, targetTileY, true, false, actionName)) Report(CannotStart);
    }

    /// <summary>
    /// Runs after the state is back to Stand, and MapObject.Update returns right after it, so the
    /// script can start the next run from inside the callback.
    /// </summary>
    [ScriptHidden]
    public override void OnMoveArrived() => Report(Arrived);

    public override void Dispose()
    {
        base.Dispose();
        _arrivedCallback?.Dispose();
        _arrivedCallback = null;
    }

    private void Report(int code)
    {
        if (_arrivedCallback is not { IsAlive: true } f) return;
        try { f.Call((double)code); }
        catch (Exception e) { DebugManager.Instance.LogError("MapNPC Error:" + e.Message); }
    }
}
