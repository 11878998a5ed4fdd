/*
 * Checks that UIEvent finishes a call with the listeners it began with, even when one of them adds
 * or removes others meanwhile.
 */
namespace Pelloran.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Listeners_changed_while_the_event_runs_take_effect_from_the_next_call()
    {
        var e = new UIEvent<int>();
        var got = new List<string>();
        Action<int>? late = null;
        Action<int> second = v => got.Add("second " + v);
        e.AddListener(v =>
        {
            got.Add("first " + v);
            // The null check makes this happen only during the first call: "second" still runs in
            // that call, and "late" first runs in the next.
            if (late == null) { late = x => got.Add("late " + x); e.AddListener(late); e.RemoveListener(second); }
        });
        e.AddListener(second);

        e.Invoke(1);
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);

        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], got);
    }
}
