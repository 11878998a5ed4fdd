/*
 * Checks when AnimationPlayer calls the methods named by a clip's events. World.RunFrame moves the
 * play head in steps of 0.1 s, and a Listener on the same object records each call in order.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class AnimationTests
{
    public class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void Hit(string p) => Heard.Add(p);
        public void Ping() => Heard.Add("ping");
    }

    [Fact]
    public void Events_fire_once_as_the_play_head_passes_them_and_again_on_each_lap_of_a_looping_clip()
    {
        var world = new World();
        var o = new SceneObject("o");
        var player = o.AddComponent<AnimationPlayer>();
        var heard = o.AddComponent<Listener>().Heard;
        var clip = new AnimationClip("c", 1f, loop: true);
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Hit", StringParameter = "half" });
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "Hit", StringParameter = "start" });
        clip.AddEvent(new AnimationEvent { Time = 0.9f, FunctionName = "Ping" });
        Assert.Equal(new[] { 0f, 0.5f, 0.9f }, clip.Events.Select(e => e.Time));

        player.Play(clip);
        Assert.Equal(new[] { "start" }, heard);
        for (int i = 0; i < 25; i++) world.RunFrame(0.1f);   // 2.5 s: two laps and a half
        // Play itself fires the event at 0. Then "half" comes at 0.5, 1.5 and 2.5 s, "ping" at 0.9
        // and 1.9 s, and "start" again on the wraps at 1 and 2 s: eight calls.
        Assert.Equal(new[] { "start", "half", "ping", "start", "half", "ping", "start", "half" }, heard);

        clip.Loop = false;
        heard.Clear();
        player.Play();
        // Three seconds over a one-second clip leave ample time for a wrongly repeated event to
        // show.
        for (int i = 0; i < 30; i++) world.RunFrame(0.1f);
        Assert.Equal(new[] { "start", "half", "ping" }, heard);
        Assert.False(player.IsPlaying);
    }
}
