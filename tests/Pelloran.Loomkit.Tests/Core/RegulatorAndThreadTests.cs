/*
 * Checks two small runtime helpers: a regulator that adds up the amounts passed to it and answers
 * true when the sum reaches a due point, and a thread wrapper that runs a callback at a chosen
 * priority.
 */
namespace Pelloran.Loomkit.Tests;

public class RegulatorAndThreadTests
{
    [Theory]
    [InlineData(0, 10000, 100, new[] { 100, 200, 300 })]
    [InlineData(0, 250, 100, new[] { 3, 6, 9 })] // due at 250: reached at 300, then due at 550 ...
    [InlineData(500, 1000, 100, new[] { 10, 20, 30 })] // the first argument is a starting amount, not a rate
    [InlineData(0, 0, 7, new[] { 1, 2, 3 })]
    public void Is_ready_at_each_due_point_counted_from_where_it_fired(int start, int diff, int add, int[] readyCalls)
    {
        var regulator = new Regulator(start, diff);
        var ready = new List<int>();
        for (int call = 1; ready.Count < readyCalls.Length && call <= 100000; call++)
        {
            // In the third row the sum starts at 500, so the first due point is 1500, reached on
            // call 10 in steps of 100.
            if (regulator.IsReady(add)) ready.Add(call);
        }
        Assert.Equal(readyCalls, ready);
    }

    [Fact]
    public void A_large_step_fires_once_and_moves_the_due_point_past_itself()
    {
        var regulator = new Regulator(0, 100);
        Assert.True(regulator.IsReady(1000)); // far past 100: one firing, next due at 1100
        // The sum is now 1099, one short; the next step lands exactly on 1100, which counts as
        // reached.
        Assert.False(regulator.IsReady(99));
        Assert.True(regulator.IsReady(1));
    }

    [Fact]
    public void A_worker_runs_its_callback_once_on_its_own_thread_at_its_priority()
    {
        int calls = 0;
        int? workerThread = null;
        ThreadPriority? priority = null;
        var thread = new BaseThread(() =>
        {
            Interlocked.Increment(ref calls);
            workerThread = Environment.CurrentManagedThreadId;
            priority = Thread.CurrentThread.Priority;
        }, ThreadPriority.BelowNormal);

        thread.Start();

        // Joining first makes the worker's writes complete and visible to the checks below.
        Assert.True(thread.Join(10000));
        Assert.False(thread.IsAlive);
        Assert.Equal(1, calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
        Assert.Equal(ThreadPriority.BelowNormal, priority);
    }
}
