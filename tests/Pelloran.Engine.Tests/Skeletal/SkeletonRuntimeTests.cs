/*
 * Checks skeletal animation from JSON text to posed bones, mostly against numbers small enough to
 * work out by hand. A JSON string is read into SkeletonData through a callback that turns region
 * names into sprites; a Skeleton holds the pose and an AnimationState holds the playing tracks.
 * Time moves with Update, Apply writes the sampled values into the skeleton, and
 * UpdateWorldTransform then turns local bone values into world ones, so the order of these calls
 * matters. Other tests cover event notices, skins, error messages for bad input, and loading the
 * same data out of an asset bundle.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.TestSupport;

namespace Pelloran.Engine.Tests.Skeletal;

public class SkeletonRuntimeTests
{
    // root; arm 10 px right of root; hand 10 px along the arm. One red region on the hand.
    private const string ArmJson = """
    {
      "skeleton": { "name": "arm", "version": 1 },
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 10, "scaleX": 2 },
        { "name": "hand", "parent": "arm", "x": 10 }
      ],
      "slots": [ { "name": "hand", "bone": "hand", "attachment": "a", "color": "ffffff80" } ],
      "skins": { "default": { "hand": { "a": { "region": "r", "width": 4, "height": 2 }, "b": { "region": "r" } } } },
      "events": { "hit": { "int": 7 } },
      "animations": {
        "swing": {
          "bones": {
            "arm": {
              "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ],
              "scale": [ { "time": 0, "x": 0.5, "y": 1 } ]
            },
            "hand": { "translate": [ { "time": 0, "x": 0, "curve": "stepped" }, { "time": 1, "x": 10 } ] }
          },
          "slots": {
            "hand": {
              "color": [ { "time": 0, "color": "ffffffff" }, { "time": 1, "color": "ffffff00" } ],
              "attachment": [ { "time": 0.5, "name": "b" }, { "time": 0.75, "name": null } ]
            }
          },
          "events": [ { "time": 0.5, "name": "hit" }, { "time": 0, "name": "hit", "int": 1 } ]
        }
      }
    }
    """;

    /// <summary>
    /// Builds new data on each call, so no test sees another's changes. The callback knows only
    /// region "r", a 2 x 2 sprite, which both attachments "a" and "b" use.
    /// </summary>
    private static SkeletonData Arm()
    {
        var tex = new Texture("t", new Image(2, 2));
        var sprite = new Sprite("r", tex, new Rect(0, 0, 2, 2), new(0.5f, 0.5f));
        return SkeletonJson.Read(ArmJson, "arm.json", n => n == "r" ? sprite : null);
    }

    /// <summary>
    /// Poses a new skeleton at t seconds into "swing". Looping is off, so t = 1 rests on the last
    /// keys instead of wrapping round to time 0.
    /// </summary>
    private static Skeleton PoseAt(float t)
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "swing", false);
        state.Update(t);
        state.Apply(skeleton);
        // Has to come after Apply: world positions are worked out from the local values that Apply
        // has just written.
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    [Fact]
    public void Sampled_poses_match_hand_worked_transforms()
    {
        // t = 0.5: the arm turns 45 degrees, its scale is 2 x 0.5 = 1; the hand's stepped x is still 0.
        var s = PoseAt(0.5f);
        var hand = s.FindBone("hand")!;
        float c = MathF.Cos(MathF.PI / 4);
        Assert.Equal(10 + 10 * c, hand.WorldX, 3);
        Assert.Equal(10 * c, hand.WorldY, 3);
        Assert.Equal(45, hand.WorldRotation, 3);
        // Rotation is the bone's own angle and WorldRotation above includes its parents. Both are
        // 45 because the hand has no turn of its own and the root is not turned.
        Assert.Equal(45, s.FindBone("arm")!.Rotation, 3);
        Assert.Equal(1, s.FindBone("arm")!.ScaleX, 3);
        // Colour runs linearly from opaque to clear; the attachment switched to "b" at 0.5.
        Assert.Equal(128, s.FindSlot("hand")!.Color.A);
        // The colour halfway is 255 x 0.5 = 127.5, which is expected to round up to 128.
        Assert.Equal("b", s.FindSlot("hand")!.Attachment!.Name);

        // t = 1 (the end): 90 degrees, the stepped translate reaches its last key, the slot shows nothing.
        var end = PoseAt(1f);
        var h2 = end.FindBone("hand")!;
        // The translate key adds to the setup x, so the hand is 10 + 10 = 20 along the arm. The
        // arm starts at (10, 0), points straight up and has an x scale of 2 x 0.5 = 1, which puts
        // the hand at (10, 20).
        Assert.Equal(10, h2.WorldX, 3);
        Assert.Equal(20, h2.WorldY, 3);
        Assert.Null(end.FindSlot("hand")!.Attachment);

        // t = 0.99: stepped keys hold their value up to the next key (setup x 10 plus 0).
        Assert.Equal(10, PoseAt(0.99f).FindBone("hand")!.X, 3);
    }

    [Fact]
    public void Setup_pose_flip_and_attachment_corners()
    {
        var data = Arm();
        // A new skeleton already stands in its setup pose with world transforms worked out, so the
        // first check needs no UpdateWorldTransform.
        var s = new Skeleton(data);
        // Setup: arm at x 10 scaled 2 along x, so the hand sits 20 further: x 30.
        Assert.Equal(30, s.FindBone("hand")!.WorldX, 3);
        Assert.Equal(0x80, s.FindSlot("hand")!.Color.A);
        // The flip mirrors the world x of the whole skeleton, 30 to -30, once the world transforms
        // are worked out again.
        s.FlipX = true;
        s.UpdateWorldTransform();
        Assert.Equal(-30, s.FindBone("hand")!.WorldX, 3);

        // LocalCorners fills a span of four supplied by the caller. The attachment is 4 x 2 around
        // its centre, so corner 0 is the top left (-2, 1) and corner 2 the opposite one (2, -1);
        // the skeleton's flip does not show in these local values.
        Span<Vector2> corners = stackalloc Vector2[4];
        s.FindSlot("hand")!.Attachment!.LocalCorners(corners);
        Assert.Equal(new Vector2(-2, 1), corners[0]);
        Assert.Equal(new Vector2(2, -1), corners[2]);
        // Width and height default to the region's size.
        s.FindSlot("hand")!.SetAttachment("b");
        // Attachment "b" gives no size in the JSON, so its width comes from the 2 x 2 region.
        Assert.Equal(2, s.FindSlot("hand")!.Attachment!.Width);
    }

    /// <summary>
    /// All notices go into one log, so the test checks their order across kinds as well as their
    /// number.
    /// </summary>
    [Fact]
    public void Tracks_raise_start_end_event_and_completion_notices()
    {
        var data = Arm();
        var state = new AnimationState(data);
        var log = new List<string>();
        state.Start += e => log.Add("start " + e);
        state.End += e => log.Add("end " + e);
        state.Complete += e => log.Add($"complete {e} {e.CompletedLoops}");
        state.Event += (e, ev) => log.Add($"event {ev.Name} {ev.Int} on {e.TrackIndex}");

        // The JSON lists the event at 0.5 before the one at 0, yet they are raised in time order.
        // The key at 0 carries its own int, 1; the key at 0.5 has none and takes 7 from the
        // event's definition.
        var first = state.SetAnimation(0, "swing", true);
        state.Update(0.4f);  // the key at 0
        state.Update(0.2f);  // the key at 0.5
        state.Update(1.0f);  // wraps once: the key at 0 of the second loop and at 0.5 of it
        // The completion of the first loop is logged after the events of the second loop that fall
        // in the same update. Start was raised once and is not repeated when the animation wraps.
        Assert.Equal(
        [
            "start swing", "event hit 1 on 0", "event hit 7 on 0",
            "event hit 1 on 0", "event hit 7 on 0", "complete swing 1",
        ], log);
        // TrackTime keeps growing over loops, 0.4 + 0.2 + 1.0 = 1.6, while AnimationTime is the
        // place within the animation: 1.6 less one loop of 1 second is 0.6.
        Assert.Equal(1.6f, first.TrackTime, 4);
        Assert.Equal(0.6f, first.AnimationTime, 4);

        log.Clear();
        // Setting an animation on a busy track replaces the entry even when the name is the same.
        // End and Start are raised inside the call, before any Update.
        var second = state.SetAnimation(0, "swing", false);
        Assert.Equal(["end swing", "start swing"], log);
        Assert.Same(second, state.GetCurrent(0));
        log.Clear();
        // The first step jumps past the whole animation, and the keys it passes over are still
        // raised. The second step must add nothing to the log.
        state.Update(2f);
        state.Update(2f);
        // Without looping each key fires once and the completion comes once.
        Assert.Equal(["event hit 1 on 0", "event hit 7 on 0", "complete swing 1"], log);
        // Without looping the animation time stops at the length, 1, although 4 seconds have
        // passed.
        Assert.Equal(1f, second.AnimationTime);
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "nope", true));
    }

    [Fact]
    public void A_chosen_skin_comes_before_the_default_and_higher_tracks_pose_over_lower_ones()
    {
        // The widths 1, 2 and 9 tell which skin an attachment came from, since all of them share
        // one region.
        const string json = """
        {
          "skeleton": { "version": 1 },
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "s", "bone": "root", "attachment": "a" }, { "name": "t", "bone": "root", "attachment": "b" } ],
          "skins": {
            "default": { "s": { "a": { "region": "r", "width": 1 } }, "t": { "b": { "region": "r", "width": 2 } } },
            "gold": { "s": { "a": { "region": "r", "width": 9 } } }
          },
          "animations": {
            "lift": { "bones": { "root": { "translate": [ { "time": 0, "y": 5 } ], "rotate": [ { "time": 0, "angle": 30 } ] } } },
            "turn": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 90 } ] } } }
          }
        }
        """;
        var tex = new Texture("t", new Image(2, 2));
        var data = SkeletonJson.Read(json, "skins.json", _ => new Sprite("r", tex, new Rect(0, 0, 2, 2), new(0.5f, 0.5f)));
        var skeleton = new Skeleton(data);
        Assert.Equal(1, skeleton.FindSlot("s")!.Attachment!.Width);
        // Changing the skin swaps the attachment the slot is already showing: "a" goes from width
        // 1 to 9 with no further call.
        skeleton.SetSkin("gold");
        Assert.Equal(9, skeleton.FindSlot("s")!.Attachment!.Width);
        Assert.Equal(2, skeleton.FindSlot("t")!.Attachment!.Width);   // not in "gold": the default's
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("silver"));

        var state = new AnimationState(data);
        // The keys are at time 0, so Apply gives the wanted pose without an Update. "turn" has
        // only rotate keys and so leaves the translation of the lower track alone.
        state.SetAnimation(0, "lift", true);
        state.SetAnimation(1, "turn", true);
        state.Apply(skeleton);
        var root = skeleton.FindBone("root")!;
        Assert.Equal((5f, 90f), (root.Y, root.Rotation));   // track 1's rotation over track 0's; track 0's lift stays
        // With track 1 cleared, the next Apply must bring back 30 from track 0; the 90 written
        // earlier may not linger in the bone.
        state.ClearTrack(1);
        state.Apply(skeleton);
        Assert.Equal(30f, root.Rotation);
    }

    /// <summary>
    /// Each row pairs a broken file with a piece of the message it must give, usually the path to
    /// the faulty element. Among the rules: a parent is listed before its children, keys run in
    /// time order, and a repeated property is an error instead of the last one winning.
    /// </summary>
    [Theory]
    [InlineData("""{"bones":[{"name":"r"}]}""", "arm.json: skeleton: missing")]
    [InlineData("""{"skeleton":{"version":2},"bones":[{"name":"r"}]}""", "skeleton.version")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"},{"name":"c","parent":"x"}]}""", "bones[1]: parent 'x' is not listed before it")]
    [InlineData("""{"skeleton":{},"bones":[]}""", "bones: a skeleton needs at least one bone")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"}],"slots":[{"name":"s","bone":"q"}]}""", "slots[0]: bone 'q' is not defined")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"}],"slots":[{"name":"s","bone":"r"}],"skins":{"default":{"s":{"a":{"region":"zz"}}}}}""", "skins.default.s.a: region 'zz' is not in the atlas")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"}],"animations":{"w":{"bones":{"r":{"rotate":[{"time":1},{"time":0.5}]}}}}}""", "animations.w.bones.r.rotate[1]: keys are not in time order")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"}],"animations":{"w":{"bones":{"r":{"rotate":[{"time":0,"curve":"bezier"}]}}}}}""", "curve 'bezier' is not known")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"}],"animations":{"w":{"events":[{"time":0,"name":"boom"}]}}}""", "event 'boom' is not defined")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r","x":"far"}]}""", "bones[0].x: not a number")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r"}],"slots":[{"name":"s","bone":"r","color":"red"}]}""", "'red' is not a colour")]
    [InlineData("not json", "arm.json: not valid JSON")]
    [InlineData("""{"skeleton":{},"bones":[{"name":"r","x":1,"x":2}]}""", "arm.json: not valid JSON: Duplicate property 'x'")]
    [InlineData("""{"skeleton":{},"skeleton":{},"bones":[{"name":"r"}]}""", "arm.json: not valid JSON: Duplicate property 'skeleton'")]
    public void Bad_skeleton_files_name_the_place(string json, string expected)
    {
        // The callback finds no region at all, which is what makes the 'zz' row fail. The file
        // name passed here is the one expected at the front of the messages.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonJson.Read(json, "arm.json", _ => null));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Here the regions come from the atlas texture packed in the same bundle, where the other
    /// tests hand in sprites through a callback.
    /// </summary>
    [Fact]
    public void A_bundle_carries_skeleton_data_with_its_atlas_regions()
    {
        var b = new AssetBundleBuilder("hero.bundle");
        b.AddTexture("hero_atlas", TinyPng.Solid(16, 8, 200, 10, 10), SkeletonFixture.Regions);
        b.AddSkeleton("hero", System.Text.Encoding.UTF8.GetBytes(SkeletonFixture.Json()));
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        try
        {
            // The bundle stays loaded while the asset is used and is unloaded in the finally
            // block, so a failed check does not leave it loaded for later tests.
            var asset = bundle.LoadAsset<SkeletonDataAsset>("hero")!;
            Assert.Equal(16, asset.Data.Animations.Count);
            var skeleton = new Skeleton(asset.Data);
            Assert.Equal(new Rect(0, 0, 8, 8), skeleton.FindSlot("body")!.Attachment!.Region.Rect);
        }
        finally { bundle.Unload(true); }
    }
}
