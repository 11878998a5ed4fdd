/*
 * Checks that scenes described in JSON are loaded, at once or over several frames, and written
 * back. The constructor registers an in-memory source with two good scenes and one of a version
 * that is refused, then gives Marker a new event list. Markers note their hooks in that list,
 * which lets the tests see when objects wake and are destroyed. SceneWritingTests covers
 * components that hold assets, which are written as references and need a resolver when read.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class SceneLoadingTests
{
    public class Marker : Component
    {
        public int Number;
        public string Text = "";
        public Color Tint = Color.White;
        public Vector2 Offset;
        public Marker? Other;
        /// <summary>
        /// Static because the loader creates the components, so a test cannot hand them a list
        /// beforehand. Tests that use it must not run at the same time.
        /// </summary>
        public static List<string> Events = new();
        /// <summary>
        /// Looks for "b", which the file lists after "a", to show whether the later roots exist
        /// when this hook runs.
        /// </summary>
        protected internal override void Awake() => Events.Add($"awake {SceneObject.Name} found-b={SceneObject.Find("b") != null}");
        protected internal override void OnDestroy() => Events.Add($"destroy {SceneObject.Name}");
    }

    /// <summary>
    /// The reference to "b/inner" points forward to an object listed later, so it can be resolved
    /// only once that object has been built.
    /// </summary>
    private const string SceneA = """
    {
      "format": "pelloran.scene", "version": 1, "name": "A",
      "objects": [
        { "name": "a", "position": [1, 2, 3],
          "components": [ { "type": "Marker", "fields": { "Number": 5, "Text": "héllo 中文", "Tint": "#ff000080", "Offset": [4, 5], "Other": { "$ref": "b/inner" } } } ] },
        { "name": "b", "children": [ { "name": "inner", "active": false, "components": [ { "type": "Marker" } ] } ] }
      ]
    }
    """;

    private const string SceneB = """{ "format": "pelloran.scene", "version": 1, "name": "B", "objects": [ { "name": "only" } ] }""";

    private readonly World _world = new();
    private readonly List<string> _events;

    public SceneLoadingTests()
    {
        var src = new MemorySceneSource();
        src.Add("A", SceneA);
        src.Add("B", SceneB);
        src.Add("Broken", """{ "format": "pelloran.scene", "version": 9, "objects": [] }""");
        _world.Scenes.AddSource(src);
        // Both names refer to one list, so hooks that run during a test show up in _events.
        _events = Marker.Events = new List<string>();
    }

    [Fact]
    public void A_scene_file_builds_its_objects_with_fields_and_references()
    {
        var scene = _world.Scenes.Load("A");
        var a = SceneObject.Find("a")!;
        var m = a.GetComponent<Marker>()!;
        // The last two hex digits of "#ff000080" are the alpha: 0x80 is 128.
        Assert.Equal((5, "héllo 中文", new Color(255, 0, 0, 128), new Vector2(4, 5)), (m.Number, m.Text, m.Tint, m.Offset));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Same(scene.GetRootObjects()[1].Transform.Find("inner")!.SceneObject.GetComponent<Marker>(), m.Other);
        // Every root is active before the first creation hook runs.
        Assert.Equal("awake a found-b=True", _events[0]);
        Assert.Single(_events); // the inactive child has not woken

        var written = SceneFile.Write("A", scene.GetRootObjects());
        var again = SceneFile.Read(written, "rewritten");
        var m2 = again[0].GetComponent<Marker>()!;
        Assert.Equal((m.Number, m.Text, m.Tint, m.Offset), (m2.Number, m2.Text, m2.Tint, m2.Offset));
        // Reading builds new instances, so the reference is checked by its object's name and not
        // by identity.
        Assert.Equal("inner", m2.Other!.SceneObject.Name);
    }

    [Fact]
    public void Async_load_reports_progress_replaces_the_scene_and_keeps_persistent_objects()
    {
        _world.Scenes.Load("A");
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var order = new List<string>();
        // Subscribed after "A" was loaded, so the list holds only what the load of "B" raises.
        _world.Scenes.SceneUnloaded += s => order.Add("unloaded " + s.Name);
        _world.Scenes.SceneLoaded += s => order.Add("loaded " + s.Name);

        var op = _world.Scenes.LoadAsync("B");
        var progress = new List<float>();
        // The limit of 10 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 10 && !op.IsDone; i++)
        {
            _world.RunFrame(0.016f);
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.True(progress.Count >= 2, "the load should take more than one frame");
        // Equal to its own sorted copy means that the progress never went back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(new[] { "unloaded A", "loaded B" }, order);
        Assert.Contains("destroy a", _events);
        Assert.Null(SceneObject.Find("a"));
        Assert.NotNull(SceneObject.Find("only"));
        Assert.True(kept.IsAlive());
        Assert.Same(_world.ActiveScene, op.Scene);
    }

    [Theory]
    [InlineData("Missing", "not found")]
    [InlineData("Broken", "version 9")]
    public void A_bad_load_completes_with_an_error_and_leaves_the_scene(string name, string expected)
    {
        _world.Scenes.Load("B");
        var op = _world.Scenes.LoadAsync(name);
        // The failure must end up in op.Error; an exception out of RunFrame would fail the test
        // here.
        for (int i = 0; i < 5; i++) _world.RunFrame(0.016f);
        Assert.True(op.IsDone);
        Assert.Contains(expected, op.Error);
        // "only" belongs to "B", so finding it shows that the failed load did not unload the
        // current scene.
        Assert.NotNull(SceneObject.Find("only"));
    }

    [Fact]
    public void Unknown_component_types_are_reported_with_the_object_name()
    {
        var e = Assert.Throws<DataFileException>(() => SceneFile.Read("""{ "format": "pelloran.scene", "version": 1, "objects": [ { "name": "x", "components": [ { "type": "NoSuchThing" } ] } ] }""", "t"));
        Assert.Contains("NoSuchThing", e.Message);
        Assert.Contains("'x'", e.Message);
    }
}

public class SceneWritingTests
{
    public class Painted : Component
    {
        public Texture? Art;
    }

    private sealed class ByName : IAssetResolver
    {
        public readonly Dictionary<string, object> Assets = new();
        /// <summary>
        /// The indexer throws on an unknown key, so a wrongly written reference fails the test at
        /// once.
        /// </summary>
        public object? Resolve(string bundle, string name, Type expected) => Assets[bundle + ":" + name];
    }

    [Fact]
    public void A_component_holding_an_asset_is_written_as_an_asset_reference_and_read_back()
    {
        var art = new Texture("art", new Image(1, 1));
        var root = SceneObject.CreateDetached("r");
        root.AddComponent<Painted>().Art = art;
        var text = SceneFile.Write("s", new[] { root });
        Assert.Contains("\"$asset\"", text);
        var resolver = new ByName();
        // The texture was made in memory and comes from no bundle, so nothing stands before the
        // colon.
        resolver.Assets[":art"] = art;
        var back = SceneFile.Read(text, "s", resolver);
        Assert.Same(art, back[0].GetComponent<Painted>()!.Art);
    }
}
