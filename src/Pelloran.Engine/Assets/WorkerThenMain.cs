using System.Collections;

namespace Pelloran.Engine;

/// <summary>
/// Runs work on a worker thread, then finishes on the main thread in a later frame through a
/// frame task of the calling thread's world; the operation's completion is raised there.
/// </summary>
internal static class WorkerThenMain
{
    public static void Run<T>(AsyncOperation op, Func<T> work, Action<T> finish)
    {
        var world = World.Current ?? throw new InvalidOperationException("asynchronous asset loads need a World on the calling thread (they complete in its frames)");
        var task = Task.Run(work);
        world.Tasks.Start(Wait(op, task, finish));
    }

    private static IEnumerator Wait<T>(AsyncOperation op, Task<T> task, Action<T> finish)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        if (task.IsFaulted || task.IsCanceled)
        {
            var e = task.Exception?.InnerException;
            op.Complete(e?.Message ?? "the load was cancelled");
            yield break;
        }
        try { finish(task.Result); }
        catch (Exception e)
        {
            op.Complete(e.Message);
            yield break;
        }
        op.Complete();
    }
}
