/*
 * Runs a routine in slices between the waits it yields. FrameTaskRunner.Start calls Step at once;
 * Step moves the innermost routine on the stack until it yields a wait, then records that wait in
 * Kind, WaitFrame, WaitUntilTime and WaitTarget. The runner later polls ReadyInFramePhase, or
 * matches Kind directly for fixed steps and the end of the frame, and calls Step again. End is the
 * single exit, reached by finishing, failing or Stop.
 */
using System.Collections;

namespace Pelloran.Engine;

/// <summary>
/// A routine the loop resumes after each wait it yields: null (next frame), <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedStep"/>, <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
/// <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/>, another <see cref="FrameTask"/>, or a nested
/// routine (run to its end first). It runs at once up to its first wait.
/// </summary>
public sealed class FrameTask
{
    internal enum WaitKind { None, NextFrame, EndOfFrame, FixedStep, GameSeconds, RealSeconds, Until, Operation, Task }

    private readonly Stack<IEnumerator> _stack = new();
    private readonly FrameTaskRunner _runner;
    internal WaitKind Kind;
    internal int WaitFrame;
    internal double WaitUntilTime;
    /// <summary>
    /// Holds a Func&lt;bool&gt;, an AsyncOperation or a FrameTask as Kind says, and is cast on that
    /// basis; other kinds leave an old value here.
    /// </summary>
    internal object? WaitTarget;

    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>True when the routine ran to its end (not when it was stopped).</summary>
    public bool Finished { get; private set; }
    public event Action<FrameTask>? Ended;

    internal FrameTask(FrameTaskRunner runner, IEnumerator routine, Component? owner)
    {
        _runner = runner;
        _stack.Push(routine);
        Owner = owner;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        End(false);
    }

    /// <summary>
    /// The flags and the runner's lists are settled before Ended fires, so a handler sees the final
    /// state and calling Stop from it does nothing.
    /// </summary>
    private void End(bool finished)
    {
        IsRunning = false;
        Finished = finished;
        _stack.Clear();
        Kind = WaitKind.None;
        _runner.Remove(this);
        Ended?.Invoke(this);
    }

    /// <summary>Advances the routine until its next wait.</summary>
    internal void Step(GameTime time)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure in a nested routine ends the whole task; the outer routine gets no
                // chance to catch it.
                EngineConsole.Error($"frame task of '{Owner?.SceneObject?.Name ?? "world"}' failed: {e}");
                End(false);
                return;
            }
            // End has emptied the stack by now, so going on to Pop would throw.
            if (!IsRunning) return; // stopped from inside
            if (!moved)
            {
                // A nested routine's end returns to its parent within the same Step, costing no
                // frame.
                _stack.Pop();
                if (_stack.Count == 0) { End(true); return; }
                continue;
            }
            var y = top.Current;
            WaitFrame = time.FrameCount;
            switch (y)
            {
                case null: Kind = WaitKind.NextFrame; return;
                case WaitForEndOfFrame: Kind = WaitKind.EndOfFrame; return;
                case WaitForFixedStep: Kind = WaitKind.FixedStep; return;
                case WaitForSeconds s: Kind = WaitKind.GameSeconds; WaitUntilTime = time.Time + s.Seconds; return;
                case WaitForRealSeconds r: Kind = WaitKind.RealSeconds; WaitUntilTime = time.UnscaledTime + r.Seconds; return;
                case WaitUntil u: Kind = WaitKind.Until; WaitTarget = u.Condition; return;
                case AsyncOperation op:
                    if (op.IsDone) { Kind = WaitKind.NextFrame; return; }
                    Kind = WaitKind.Operation; WaitTarget = op; return;
                case FrameTask t:
                    if (!t.IsRunning) { Kind = WaitKind.NextFrame; return; }
                    Kind = WaitKind.Task; WaitTarget = t; return;
                case IEnumerator nested: _stack.Push(nested); continue;
                default: Kind = WaitKind.NextFrame; return;
            }
        }
    }

    /// <summary>
    /// A wait yielded in frame 10 is first checked in frame 11, so even WaitForSeconds(0) holds
    /// until the next frame. FixedStep and EndOfFrame fall to false because the runner's ResumeKind
    /// handles them.
    /// </summary>
    internal bool ReadyInFramePhase(GameTime time)
    {
        if (WaitFrame >= time.FrameCount) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => time.Time >= WaitUntilTime - 1e-9,
            WaitKind.RealSeconds => time.UnscaledTime >= WaitUntilTime - 1e-9,
            WaitKind.Until => ((Func<bool>)WaitTarget!)(),
            WaitKind.Operation => ((AsyncOperation)WaitTarget!).IsDone,
            WaitKind.Task => !((FrameTask)WaitTarget!).IsRunning,
            _ => false,
        };
    }
}
