/*
 * Holds a world's running tasks and steps those whose wait is over. ResumeFrame asks each task
 * whether it is ready, while the other two passes select by wait kind alone. A task leaves the
 * list through Remove, called from its own End.
 */
using System.Collections;

namespace Pelloran.Engine;

/// <summary>Keeps a world's frame tasks and resumes them in the loop's phases.</summary>
public sealed class FrameTaskRunner
{
    private readonly World _world;
    private readonly List<FrameTask> _tasks = new();

    internal FrameTaskRunner(World world) { _world = world; }

    public int Count => _tasks.Count;

    /// <summary>Starts a routine; with an owner it stops when the owner's object is destroyed or deactivated.</summary>
    public FrameTask Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(this, routine, owner);
        // Listed before the first Step, because a routine without waits ends inside it and Remove
        // must find the task.
        _tasks.Add(task);
        if (owner != null) (owner.Tasks ??= new List<FrameTask>()).Add(task);
        task.Step(_world.Time);
        return task;
    }

    internal void Remove(FrameTask t)
    {
        _tasks.Remove(t);
        t.Owner?.Tasks?.Remove(t);
    }

    internal void ResumeFrame()
    {
        if (_tasks.Count == 0) return;
        // Copied, since a step can start or stop tasks; the IsRunning test skips those stopped
        // earlier in this pass.
        foreach (var t in _tasks.ToArray())
            if (t.IsRunning && t.ReadyInFramePhase(_world.Time)) t.Step(_world.Time);
    }

    internal void ResumeFixedStep() => ResumeKind(FrameTask.WaitKind.FixedStep);

    internal void ResumeEndOfFrame() => ResumeKind(FrameTask.WaitKind.EndOfFrame);

    private void ResumeKind(FrameTask.WaitKind kind)
    {
        if (_tasks.Count == 0) return;
        foreach (var t in _tasks.ToArray())
            if (t.IsRunning && t.Kind == kind) t.Step(_world.Time);
    }
}
