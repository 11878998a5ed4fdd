/*
 * Checks the easing curves by value and the tween runner by stepping a World through frames of
 * chosen length. The frame tests build the World first, start tweens through the static Tweens
 * class and call RunFrame; the values then arrive through a setter callback or on a Transform,
 * where they are compared with hand-worked numbers. Tweens.ActiveCount, completion counters and a
 * further frame show that a finished or killed tween is really gone. Easing is set to Linear where
 * an exact value is expected midway, so that elapsed time divided by duration gives the answer
 * directly.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Expected values follow from the curve formulas: OutExpo at 0.5 is 1 - 2^-5 = 0.96875, and
    /// InOutQuad at 0.25 is 2 * 0.25^2 = 0.125. Unset has to give the same result as OutQuad. The
    /// Back and Elastic rows leave the range 0 to 1, so a result must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Ease_curves_at_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_and_the_numbers_are_fixed()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0), 4);
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1), 4);
        }
        // Inserting, removing or reordering a member changes the count or one of these pinned
        // numbers and fails here.
        Assert.Equal(32, Enum.GetValues<Ease>().Length);
        Assert.Equal((1, 6, 24, 27, 31), ((int)Ease.Linear, (int)Ease.OutQuad, (int)Ease.OutElastic, (int)Ease.OutBack, (int)Ease.InOutBounce));
    }

    /// <summary>
    /// Starts its tween from inside Update, so the tween is born while a frame is already running.
    /// The Made flag keeps later frames from starting another.
    /// </summary>
    private sealed class MakesATween : Component
    {
        public List<float> Values = new();
        public bool Made;
        protected internal override void Update()
        {
            if (Made) return;
            Made = true;
            Tweens.Float(0, 1, 1f, Values.Add).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_one()
    {
        var world = new World();
        var maker = new SceneObject("maker").AddComponent<MakesATween>();
        world.RunFrame(0.25f);
        Assert.True(maker.Made);
        Assert.Empty(maker.Values);
        world.RunFrame(0.25f);
        // One value of 0.25 shows that the frame that made the tween adds nothing to its elapsed
        // time; counting it would give 0.5.
        Assert.Equal(new[] { 0.25f }, maker.Values);
    }

    [Fact]
    public void A_float_tween_runs_on_game_time_and_completes_once()
    {
        var world = new World();
        var values = new List<float>();
        int completions = 0;
        var t = Tweens.Float(10, 20, 1f, values.Add).SetEase(Ease.Linear).OnComplete(() => completions++);
        world.RunFrame(0.25f);                // made between frames: moves in the next one
        world.RunFrame(0.25f);
        Assert.Equal(new[] { 12.5f, 15f }, values);
        world.Time.TimeScale = 0;
        world.RunFrame(0.25f);
        Assert.Equal(15f, values[^1]);        // paused game time holds it
        world.Time.TimeScale = 1;
        world.RunFrame(0.25f);
        world.RunFrame(0.25f);
        world.RunFrame(0.25f);
        // The paused frame still calls the setter, with an unchanged 15, which is why that value
        // appears twice. The tween ends in the fifth frame, so the sixth adds no value and no
        // second completion.
        Assert.Equal(new[] { 12.5f, 15f, 15f, 17.5f, 20f }, values);
        Assert.Equal(1, completions);
        Assert.True(t.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_and_delays()
    {
        var world = new World();
        float v = 0;
        // SetUpdate(true) takes the tween off scaled time, so it advances although TimeScale is 0.
        Tweens.Float(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear).SetUpdate(true).SetDelay(0.25f);
        world.Time.TimeScale = 0;
        world.RunFrame(0.1f);
        Assert.Equal(0f, v);                  // 0.15 s of delay left
        world.RunFrame(0.25f);
        // 0.25 - 0.15 leaves 0.1 s of movement, and 0.1 / 0.5 = 0.2. The next frame brings it to
        // 0.35 / 0.5 = 0.7.
        Assert.Equal(0.2f, v, 4);             // the rest of the frame after the delay counts
        world.RunFrame(0.25f);
        Assert.Equal(0.7f, v, 4);
    }

    [Theory]
    [InlineData(false, 0, 5f)]
    [InlineData(true, 1, 10f)]
    public void Kill_stops_a_tween_with_or_without_its_end(bool complete, int completions, float last)
    {
        var world = new World();
        float v = 0;
        int done = 0;
        var t = Tweens.Float(0, 10, 1f, x => v = x).SetEase(Ease.Linear).OnComplete(() => done++);
        world.RunFrame(0.25f);
        world.RunFrame(0.25f);
        // Half of the second has passed, so the value stands at 5. Kill(true) jumps to the end
        // value 10 and runs OnComplete; Kill(false) leaves 5 and skips the callback. The two
        // frames that follow would expose a tween that still moved.
        t.Kill(complete);
        world.RunFrame(0.25f);
        world.RunFrame(0.25f);
        Assert.Equal((completions, last), (done, v));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_local_move_snaps_and_stops_when_its_object_is_destroyed()
    {
        var world = new World();
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        // After 0.1 + 0.3 s the unsnapped move would be at (1.2, 2), which snaps to (1, 2). Z is
        // -10 at both ends and so does not change.
        Tweens.LocalMove(o.Transform, new Vector3(3, 5, -10), 1f, snapping: true).SetEase(Ease.Linear);
        world.RunFrame(0.1f);
        world.RunFrame(0.3f);
        Assert.Equal(new Vector3(1, 2, -10), o.Transform.LocalPosition);  // (0.9, 1.5) rounded
        // Kill by target returns how many tweens it stopped.
        Assert.Equal(1, Tweens.Kill(o.Transform));
        Assert.Equal(0, Tweens.ActiveCount);

        int done = 0;
        Tweens.LocalMove(o.Transform, Vector3.Zero, 1f).OnComplete(() => done++);
        world.RunFrame(0.1f);
        SceneObject.Destroy(o);
        world.RunFrame(0.1f);
        // Two seconds exceed the tween's duration, so one that had outlived its object would have
        // completed here and raised done.
        world.RunFrame(2f);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_stays_within_its_strength_keeps_z_and_ends_where_it_began(bool fadeOut)
    {
        var world = new World();
        // A fixed seed makes the jolts repeat from run to run, so the bounds below are tested
        // against the same path.
        Tweens.Random = new Random(7);
        var o = new SceneObject("cam");
        var start = new Vector3(1, 2, -10);
        o.Transform.LocalPosition = start;
        int done = 0;
        Tweens.ShakePosition(o.Transform, 1f, strength: 0.5f, vibrato: 10, randomness: 90, fadeOut: fadeOut).OnComplete(() => done++);
        world.RunFrame(0.02f);
        float maxLate = 0, maxAll = 0;
        // With the frame before the loop these 49 make 50 * 0.02 = 1 s, the full duration. Index
        // 40 is reached at 0.84 s, so maxLate sees just the tail. The extra frame after the loop
        // carries the tween past its end even if the float sum falls slightly short.
        for (int i = 0; i < 49; i++)
        {
            world.RunFrame(0.02f);
            var d = o.Transform.LocalPosition - start;
            Assert.Equal(0f, d.Z);
            maxAll = MathF.Max(maxAll, d.Length());
            if (i >= 40) maxLate = MathF.Max(maxLate, d.Length());
        }
        Assert.InRange(maxAll, 0.2f, 0.5001f);
        if (fadeOut) Assert.True(maxLate < 0.15f, $"late jolts {maxLate} should have faded");
        world.RunFrame(0.02f);
        Assert.Equal(start, o.Transform.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_snapped_shake_moves_by_whole_units()
    {
        var world = new World();
        Tweens.Random = new Random(3);
        var o = new SceneObject("o");
        Tweens.ShakePosition(o.Transform, 1f, strength: 30, vibrato: 10, snapping: true);
        world.RunFrame(0.02f);
        // The loop ends at 0.02 + 30 * 0.013 = 0.41 s, so the positions checked are all taken in
        // mid-shake and not from the final reset.
        for (int i = 0; i < 30; i++)
        {
            world.RunFrame(0.013f);
            var p = o.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }
}
