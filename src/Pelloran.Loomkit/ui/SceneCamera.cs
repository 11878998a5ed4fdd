/*
 * Adds two tweened camera effects that scripts can start, a shake and a zoom combined with a move.
 * Both run their final step when the position tween completes, and end in CallOnce, which calls
 * the script function and releases it.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>The scene's main camera: <see cref="BaseCamera"/> plus a shake and a zoom-with-move for scripts.</summary>
public class SceneCamera : BaseCamera, ICamera
{
    public void Shake(float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, [ScriptCallback("")] LuaFunction? callback = null)
    {
        var start = Transform.Position;
        Tweens.ShakePosition(Transform, duration, strength, vibrato, randomness, snapping, fadeOut)
            .OnComplete(() =>
            {
                if (SceneObject.IsAlive()) Transform.Position = start;
                CallOnce(callback);
            });
    }

    public void ZoomTo(float ratio, float duration, Vector3 moveTarget, [ScriptCallback("")] LuaFunction? callback = null)
    {
        ZoomTo(ratio, duration);
        // The camera keeps its own depth and moveTarget.Z is ignored: with a local Z of -10, a
        // target of (5, 3, 99) becomes (5, 3, -10).
        var to = new Vector3(moveTarget.X, moveTarget.Y, Transform.LocalPosition.Z);
        Tweens.LocalMove(Transform, to, duration, false).OnComplete(() =>
        {
            var camera = GetCamera();
            if (camera != null) camera.FieldOfView = _zoomTarget;
            _isInZoom = false;
            CallOnce(callback);
        });
    }

    private static void CallOnce(LuaFunction? callback)
    {
        if (callback == null) return;
        try
        {
            callback.Call();
        }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError("SceneCamera Error:" + e.Message);
        }
        finally
        {
            // Released even when the script fails, so a function passed in serves a single effect.
            callback.Dispose();
        }
    }
}
