/*
 * Times the frames of two scenes drawn in one window and prints their ratio. Run packs the hero
 * texture and skeleton into an in-memory bundle, then gives Measure one fill callback per scene.
 * Measure builds a fresh World and camera each time, so the scenes share only the window and the
 * bundle's assets. Place puts both sets of objects at the same positions.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Pelloran.Engine;
using Pelloran.Engine.Desktop;

namespace Path.Bench;

/// <summary>200 walking hero skeletons (five regions each) against 200 plain world sprites, in the window, uncapped.</summary>
public static class SkeletonFrames
{
    private const int Width = 1280, Height = 720, Count = 200;

    public static int Run(int frames)
    {
        if (!DesktopWindow.DisplayAvailable) { Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\""); return 1; }
        var dir = FindMapFolder();
        var b = new AssetBundleBuilder("map.bundle");
        // System.IO.Path is written out because, inside the namespace Path.Bench, plain Path means
        // the namespace.
        var sprites = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(System.IO.Path.Combine(dir, "hero.sprites.json"))).GetProperty("sprites")
            .Deserialize<List<SpriteDefinition>>()!;
        b.AddTexture("hero", File.ReadAllBytes(System.IO.Path.Combine(dir, "hero.png")), sprites);
        b.AddSkeleton("hero_skeleton", File.ReadAllBytes(System.IO.Path.Combine(dir, "hero.skeleton.json")));
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        using var window = new DesktopWindow("skeleton bench", Width, Height) { TargetFrameRate = 0 };
        var asset = bundle.LoadAsset<SkeletonDataAsset>("hero_skeleton")!;
        var body = bundle.LoadAssetWithSubAssets("hero").OfType<Sprite>().First(s => s.Name == "body");

        double skeletonMs = Measure(window, frames, world =>
        {
            for (int i = 0; i < Count; i++)
            {
                var a = SkeletonAnimation.NewSkeletonAnimationObject(asset);
                a.Transform.LocalPosition = Place(i);
                // The modulus must equal the number of prefixes: skeleton 9 takes index 1 and
                // plays "a_walk".
                var entry = a.AnimationState!.SetAnimation(0, SkeletonFixtureNames[i % 8] + "walk", true);
                // Staggers the start, so the skeletons are at different points of the walk: number
                // 100 starts at 1.3.
                entry.TrackTime = i * 0.013f;
            }
        });
        double spriteMs = Measure(window, frames, world =>
        {
            for (int i = 0; i < Count; i++)
            {
                var o = new SceneObject("sprite " + i);
                o.Transform.LocalPosition = Place(i);
                o.AddComponent<SpriteRenderer>().Sprite = body;
            }
        });
        Console.WriteLine($"| {Count} skeletons | {skeletonMs:0.00} ms a frame | {Count} sprites | {spriteMs:0.00} ms a frame | {skeletonMs / spriteMs:0.00} × |");
        // Only after both measurements, since the skeletons and the plain sprites draw from this
        // bundle.
        bundle.Unload(true);
        return 0;
    }

    private static readonly string[] SkeletonFixtureNames = ["e_", "a_", "f_", "h_", "d_", "g_", "c_", "b_"];

    /// <summary>
    /// A grid of 20 columns by 10 rows centred on the origin: x runs from -5.7 to 5.7, y from -3.15
    /// to 3.15. i / 20 is an integer division, so 0 to 19 share a row.
    /// </summary>
    private static Vector3 Place(int i) => new((i % 20 - 9.5f) * 0.6f, (i / 20 - 4.5f) * 0.7f, 0);

    /// <summary>
    /// Returns mean milliseconds a frame. The World exists before the camera and fill create their
    /// scene objects, because neither callback uses the world it is passed.
    /// </summary>
    private static double Measure(DesktopWindow window, int frames, Action<World> fill)
    {
        var world = new World(window);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
        fill(world);
        var renderer = window.Renderer;
        void Frame()
        {
            renderer.BeginFrame();
            world.Tick(1 / 60f);
            world.Draw(renderer);
            renderer.EndFrame();
            world.EndFrame();
        }
        // Thirty untimed frames absorb first-use costs, and the collection keeps set-up garbage
        // out of the timing.
        for (int i = 0; i < 30; i++) Frame();
        GC.Collect();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        sw.Stop();
        world.Shutdown();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static string FindMapFolder()
    {
        // Climbs from the binary's folder to the first ancestor holding game/res/map, so the
        // working directory doesn't matter.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !Directory.Exists(System.IO.Path.Combine(d.FullName, "game", "res", "map"))) d = d.Parent;
        return d == null ? throw new DirectoryNotFoundException("game/res/map is not above the benchmark") : System.IO.Path.Combine(d.FullName, "game", "res", "map");
    }
}
