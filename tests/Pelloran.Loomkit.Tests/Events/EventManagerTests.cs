/*
 * Tests the event manager, which queues payloads from any thread and hands them to listeners on
 * the main thread when the world runs a frame. The same tick then looks at the back key and the
 * primary pointer and calls the return or touch callback. Each test gets a new world and manager.
 * Frame drives one tick with chosen input, _calls collects what the listeners saw in order, and
 * _hookErrors collects exceptions that escaped a tick. HandleEvent is the direct way in,
 * delivering without the queue or a frame.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

// Manager singletons are process-wide statics: these tests run beside no other static-state test.
public sealed class EventManagerTests : IDisposable
{
    private readonly World _world = new();
    private readonly EventManager _em;
    private readonly List<Exception> _hookErrors = new();
    private readonly List<string> _calls = new();

    public EventManagerTests()
    {
        // An exception that leaves a tick is passed to this event and does not come out of
        // RunFrame, so without the list a test could not notice it.
        _world.HookFailed += (_, e) => _hookErrors.Add(e);
        _em = new SceneObject("GameManager").AddComponent<EventManager>();
    }

    public void Dispose() => _world.Shutdown();

    /// <summary>One frame with the given input; keys and buttons pressed in it are let go after it unless held.</summary>
    private void Frame(Action<InputState>? input = null, bool hold = false)
    {
        // Input goes in between BeginFrame and RunFrame, so that this tick sees it as newly
        // pressed.
        _world.Input.BeginFrame();
        input?.Invoke(_world.Input);
        _world.RunFrame(0.02f);
        // With hold set, the keys and buttons stay down into the next frame, which is how the
        // tests tell a press from a key being held.
        if (hold) return;
        _world.Input.ReleaseKey(KeyCode.Escape);
        _world.Input.ReleaseButton(0);
        _world.Input.ReleaseButton(1);
    }

    /// <summary>
    /// Makes a new delegate on each call, noting its name and the payload's text, for example
    /// "h&lt;e:1" for name "e" with tag "1". Keep the returned delegate if it has to be removed
    /// later.
    /// </summary>
    private EventHandler<GameEventArgs> Recorder(string name) => (_, e) => _calls.Add(name + "<" + e);

    /// <summary>
    /// Two instances share a method but differ in target, which is what tests of listener equality
    /// need.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public void OnEvent(object? sender, GameEventArgs e) => calls.Add(name + "<" + e);
    }

    // ---- delivery ----

    [Fact]
    public void A_payload_dispatched_on_a_worker_thread_reaches_the_listener_on_the_main_thread_in_the_next_tick()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(object? Sender, GameEventArgs Args, int Thread)>();
        _em.AddEventListener("DownloadComplete17", (s, e) => seen.Add((s, e, Environment.CurrentManagedThreadId)));
        var payload = new TestEvent("DownloadComplete17");
        var sender = new object();
        int workerThread = 0;

        var worker = new Thread(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            _em.Dispatch(sender, payload);
        });
        worker.Start();
        // The worker has finished before the frame starts, so the payload is certain to be in the
        // queue, and an empty list up to then proves that Dispatch did not call the listener
        // itself.
        worker.Join();

        Assert.Empty(seen); // never delivered at once
        Frame();

        var (s, args, thread) = Assert.Single(seen);
        Assert.Same(sender, s);
        Assert.Same(payload, args);
        Assert.Equal(mainThread, thread);
        Assert.NotEqual(workerThread, thread);
        // The manager clears a payload once after delivering it. The second frame then shows that
        // it has left the queue.
        Assert.Equal(1, payload.ClearCount);
        Frame();
        Assert.Single(seen);
    }

    [Fact]
    public void Events_from_several_workers_racing_the_ticks_are_each_delivered_once_in_each_workers_order()
    {
        const int workers = 4, perWorker = 2000;
        // A plain list is enough, as listeners run only on the main thread while the workers do
        // nothing but dispatch.
        var got = new List<string>();
        _em.AddEventListener("progress", (_, e) => got.Add(((TestEvent)e).Tag));
        // ToArray creates the threads once; a lazy sequence would build new, unstarted threads for
        // each loop that goes over it.
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            for (int i = 0; i < perWorker; i++) _em.Dispatch(null, new TestEvent("progress", w + ":" + i));
        })).ToArray();

        foreach (var t in threads) t.Start();
        while (threads.Any(t => t.IsAlive)) Frame();
        // A worker may dispatch after the last tick in the loop and then end, so one more frame
        // collects what is left.
        Frame();

        Assert.Equal(workers * perWorker, got.Count);
        for (int w = 0; w < workers; w++)
        {
            var mine = got.Where(tag => tag.StartsWith(w + ":", StringComparison.Ordinal)).ToArray();
            // Workers may interleave freely, so order is checked per worker: "0:0", "0:1" and so
            // on, with no gap or repeat.
            Assert.Equal(Enumerable.Range(0, perWorker).Select(i => w + ":" + i), mine);
        }
    }

    [Fact]
    public void Events_go_in_dispatch_order_and_one_a_listener_dispatches_follows_in_the_same_tick()
    {
        _em.AddEventListener("a", (s, e) =>
        {
            _calls.Add("a");
            _em.Dispatch(null, new TestEvent("late"));
        });
        _em.AddEventListener("b", (_, _) => _calls.Add("b"));
        _em.AddEventListener("late", (_, _) => _calls.Add("late"));

        _em.Dispatch(null, new TestEvent("a"));
        _em.Dispatch(null, new TestEvent("b"));
        _em.Dispatch(null, new TestEvent("b"));
        Frame();

        // "late" is queued while "a" is being delivered, so it stands behind both "b" payloads,
        // and the tick goes on until the queue is empty.
        Assert.Equal(["a", "b", "b", "late"], _calls);
    }

    [Fact]
    public void No_lock_is_held_while_a_listener_runs_so_a_worker_can_dispatch_meanwhile()
    {
        bool workerDone = false;
        _em.AddEventListener("first", (_, _) =>
        {
            var worker = new Thread(() => _em.Dispatch(null, new TestEvent("second")));
            worker.Start();
            // If the manager held its lock here, the worker could not finish while this listener
            // waits for it. The limit makes that a false result and not a deadlock.
            workerDone = worker.Join(TimeSpan.FromSeconds(5));
        });
        _em.AddEventListener("second", Recorder("h"));
        _em.Dispatch(null, new TestEvent("first"));

        Frame();

        Assert.True(workerDone, "the worker's Dispatch waited for the listener to return");
        Assert.Equal(["h<second:"], _calls); // and it arrived within the same tick
    }

    [Fact]
    public void HandleEvent_delivers_at_once_without_waiting_for_a_tick()
    {
        var payload = new TestEvent("now");
        _em.AddEventListener("now", Recorder("h"));

        _em.HandleEvent(null, payload);

        Assert.Equal(["h<now:"], _calls);
        // Direct delivery clears the payload as well, just as a tick does.
        Assert.Equal(1, payload.ClearCount);
    }

    [Theory]
    [InlineData("listener", true, true)]
    [InlineData("emptied", false, true)] // its entry stays after the last listener went
    [InlineData("never", false, false)] // a name that never had an entry: not cleared
    [InlineData("other case", false, false)] // names are case-sensitive
    public void A_payload_is_cleared_after_delivery_only_when_its_name_has_an_entry(string situation, bool delivered, bool cleared)
    {
        var handler = Recorder("h");
        // "never" matches no case on purpose, so that name gets no entry at all.
        switch (situation)
        {
            case "listener":
                _em.AddEventListener("Name", handler);
                break;
            case "emptied":
                _em.AddEventListener("Name", handler);
                _em.RemoveEventListener("Name", handler);
                break;
            case "other case":
                _em.AddEventListener("name", handler);
                break;
        }
        var payload = new TestEvent("Name");

        _em.Dispatch(null, payload);
        Frame();

        Assert.Equal(delivered ? ["h<Name:"] : Array.Empty<string>(), _calls);
        // "emptied" is the telling row: nobody receives the payload, but it is cleared because the
        // name's entry has outlived its listener.
        Assert.Equal(cleared ? 1 : 0, payload.ClearCount);
    }

    [Fact]
    public void A_listener_that_throws_ends_the_tick_and_the_rest_waits_for_the_next_one()
    {
        int returns = 0;
        _em.SetReturnDelegate(() => returns++);
        _em.AddEventListener("bad", (_, _) => throw new InvalidOperationException("listener failed"));
        _em.AddEventListener("good", Recorder("g"));
        var bad = new TestEvent("bad");
        var good = new TestEvent("good");
        _em.Dispatch(null, bad);
        _em.Dispatch(null, good);

        // Both payloads and the key press belong to this one tick. The queue is worked off before
        // the keys are looked at, so the exception cuts off the second payload and the key check
        // alike.
        Frame(i => i.PressKey(KeyCode.Escape));

        Assert.Equal("listener failed", Assert.Single(_hookErrors).Message);
        Assert.Empty(_calls);
        // Clearing comes after the listeners, so a payload whose listener throws is not cleared.
        Assert.Equal(0, bad.ClearCount);
        Assert.Equal(0, returns); // the back-key check of that tick is skipped

        Frame();

        Assert.Equal(["g<good:"], _calls);
        Assert.Equal(1, good.ClearCount);
        Assert.Equal(0, bad.ClearCount); // taken off the queue, never delivered again
        Assert.Single(_hookErrors);
    }

    // ---- listeners ----

    [Fact]
    public void A_listener_registered_twice_is_called_twice_and_one_removal_leaves_one()
    {
        var handler = Recorder("h");
        _em.AddEventListener("e", handler);
        _em.AddEventListener("e", handler);

        _em.HandleEvent(null, new TestEvent("e"));
        Assert.Equal(2, _calls.Count);

        _calls.Clear();
        _em.RemoveEventListener("e", handler);
        _em.HandleEvent(null, new TestEvent("e"));
        Assert.Single(_calls);
    }

    [Fact]
    public void Removal_takes_out_the_last_registration_of_an_equal_listener()
    {
        var one = new Listener(_calls, "one");
        var two = new Listener(_calls, "two");
        _em.AddEventListener("e", one.OnEvent);
        _em.AddEventListener("e", two.OnEvent);
        _em.AddEventListener("e", one.OnEvent);

        // A fresh delegate over the same target and method is the same listener.
        _em.RemoveEventListener("e", one.OnEvent);
        // Three registrations, one, two, one, lose the last. Had the first been taken out, the
        // calls would read two, one.
        _em.HandleEvent(null, new TestEvent("e"));

        Assert.Equal(["one<e:", "two<e:"], _calls);
    }

    [Fact]
    public void Removing_a_listener_that_is_not_registered_changes_nothing()
    {
        var registered = new Listener(_calls, "a");
        var sameMethodOtherTarget = new Listener(_calls, "b");
        _em.AddEventListener("e", registered.OnEvent);

        _em.RemoveEventListener("e", sameMethodOtherTarget.OnEvent);
        _em.RemoveEventListener("unknown", registered.OnEvent);
        // A listener matches only if both target and method are equal, and removing from an
        // unknown name neither throws nor adds anything.
        _em.HandleEvent(null, new TestEvent("e"));

        Assert.Equal(["a<e:"], _calls);
    }

    [Fact]
    public void Listeners_may_remove_themselves_or_add_others_while_a_payload_is_delivered()
    {
        // Declared before it is assigned, since the lambda refers to itself in order to be
        // removed.
        EventHandler<GameEventArgs>? once = null;
        once = (_, _) =>
        {
            _calls.Add("once");
            _em.RemoveEventListener("e", once);
            _em.AddEventListener("e", Recorder("added"));
        };
        _em.AddEventListener("e", once);
        _em.AddEventListener("e", Recorder("stays"));

        _em.Dispatch(null, new TestEvent("e", "1"));
        Frame();
        // The payload goes to the listeners registered when its delivery began: "stays" is not
        // passed over when "once" drops out, and "added" has to wait for the next payload.
        Assert.Equal(["once", "stays<e:1"], _calls);
        Assert.Empty(_hookErrors);

        _calls.Clear();
        _em.Dispatch(null, new TestEvent("e", "2"));
        Frame();
        Assert.Equal(["stays<e:2", "added<e:2"], _calls);
    }

    [Theory]
    [InlineData("AddEventListener")]
    [InlineData("RemoveEventListener")]
    public void A_null_handler_is_refused_with_an_error_line_and_changes_nothing(string operation)
    {
        using var console = new ConsoleLines();
        _em.AddEventListener("e", Recorder("h"));

        if (operation == "AddEventListener") _em.AddEventListener("e", null);
        else _em.RemoveEventListener("e", null);
        _em.HandleEvent(null, new TestEvent("e"));

        // The refusal is logged once under the name of the called method, and the listener
        // registered before still works.
        Assert.Equal(1, console.ErrorsWith($"EventManager {operation} Error:handler is null."));
        Assert.Equal(["h<e:"], _calls);
    }

    [Fact]
    public void ClearAllEvent_drops_queued_payloads_uncleared_and_keeps_the_listeners()
    {
        _em.AddEventListener("e", Recorder("h"));
        var dropped = new[] { new TestEvent("e", "1"), new TestEvent("e", "2") };
        foreach (var p in dropped) _em.Dispatch(null, p);

        _em.ClearAllEvent();
        Frame();
        Assert.Empty(_calls);
        // Dropped payloads are not cleared, because clearing belongs to delivery.
        Assert.All(dropped, p => Assert.Equal(0, p.ClearCount));

        _em.Dispatch(null, new TestEvent("e", "3"));
        Frame();
        Assert.Equal(["h<e:3"], _calls);
    }

    [Fact]
    public void Dispose_empties_the_queue_and_forgets_every_name()
    {
        _em.AddEventListener("e", Recorder("h"));
        var queued = new TestEvent("e", "queued");
        _em.Dispatch(null, queued);

        _em.Dispose();
        Frame();
        var later = new TestEvent("e", "later");
        // HandleEvent skips the queue, so this checks the listener table by itself, apart from the
        // emptied queue.
        _em.HandleEvent(null, later);

        Assert.Empty(_calls);
        Assert.Equal(0, queued.ClearCount);
        Assert.Equal(0, later.ClearCount); // the name has no entry any more
    }

    // ---- back key and pointer ----

    [Fact]
    public void The_back_key_calls_the_return_callback_once_per_press_and_a_new_callback_replaces_the_old()
    {
        _em.SetReturnDelegate(() => _calls.Add("first"));
        Frame(i => i.PressKey(KeyCode.Escape));

        _em.SetReturnDelegate(() => _calls.Add("second"));
        Frame(i => i.PressKey(KeyCode.Escape), hold: true);
        Frame(hold: true); // held over three frames: one press
        Frame();

        // A null callback switches the back key off, so the press that follows adds nothing to the
        // list.
        _em.SetReturnDelegate(null);
        Frame(i => i.PressKey(KeyCode.Escape));

        Assert.Equal(["first", "second"], _calls);
    }

    [Fact]
    public void Back_key_and_pointer_press_in_one_frame_call_only_the_return_callback()
    {
        // The point is passed through unchanged, so a touch could be reported and its absence is
        // due to the back key alone.
        _em.TipLayerPoint = p => p;
        _em.SetReturnDelegate(() => _calls.Add("return"));
        _em.SetTouchDelegate(pos => _calls.Add("touch"));

        Frame(i =>
        {
            i.PressKey(KeyCode.Escape);
            i.PressButton(0);
        });

        Assert.Equal(["return"], _calls);
    }

    [Fact]
    public void A_pointer_press_calls_the_touch_callback_with_the_tip_layer_point()
    {
        // Tip layer 200 wide and 100 high centred on the screen point (300, 200), y up.
        _em.TipLayerPoint = p => new Vector2(p.X - 300, 200 - p.Y);
        var touches = new List<Vector3>();
        _em.SetTouchDelegate(pos => touches.Add(pos));

        Frame(i =>
        {
            i.SetPointer(new Vector2(330, 180));
            i.PressButton(0);
        });
        // The pointer stays where it was put, so the later primary press reports the same point
        // again.
        Frame(i => i.PressButton(1)); // not the primary pointer
        Frame(i => i.PressButton(0), hold: true);
        Frame(); // the press is seen once, not while held

        // The pointer at (330, 180) becomes 330 - 300 = 30 and 200 - 180 = 20, with z at 0. Two
        // primary presses give two touches.
        Assert.Equal([new Vector3(30, 20, 0), new Vector3(30, 20, 0)], touches);
    }

    [Theory]
    [InlineData("no scene")]
    [InlineData("no callback")]
    [InlineData("broken tip layer")]
    [InlineData("callback fails")]
    public void A_pointer_press_that_cannot_be_mapped_calls_nothing_and_says_nothing(string situation)
    {
        using var console = new ConsoleLines();
        int mapped = 0;
        // Only the working mapper counts its calls, so the count tells how far the press got
        // before it was dropped.
        _em.TipLayerPoint = situation switch
        {
            "no scene" => null,
            "broken tip layer" => _ => throw new InvalidCastException("not a UI rectangle"),
            _ => p => { mapped++; return p; },
        };
        if (situation != "no callback")
        {
            _em.SetTouchDelegate(situation == "callback fails"
                ? _ => throw new InvalidOperationException("touch failed")
                : _ => _calls.Add("touch"));
        }
        _em.AddEventListener("e", Recorder("h"));

        Frame(i => i.PressButton(0));
        _em.Dispatch(null, new TestEvent("e"));
        Frame();

        Assert.Equal(["h<e:"], _calls); // no touch call, and the next tick runs as usual
        // Unlike an exception from an event listener, one from the mapper or the touch callback
        // stays inside the manager and reaches neither the hook errors nor the console.
        Assert.Empty(_hookErrors);
        Assert.Empty(console.All);
        // The point is mapped even when no touch callback is set, so "no callback" also counts
        // one.
        Assert.Equal(situation is "no callback" or "callback fails" ? 1 : 0, mapped);
    }
}
