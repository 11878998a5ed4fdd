using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>
/// The resource harness plus the script-facing scene manager on "GameManager", engine scenes
/// from memory ("Loading", "Main" and whatever a test adds), template bundles written with the
/// bundle writer, a script state for tables and functions, and a simulated pointer.
/// </summary>
internal sealed class UiHarness : IDisposable
{
    public static readonly string[] Layers = ["UILayer", "PopupLayer", "GuideLayer", "TipLayer", "SysLayer"];

    private LuaState? _lua;
    private readonly LuaManager? _host;

    public ResourceHarness H { get; } = new();
    public SceneManagerEx Scenes { get; }
    public MemorySceneSource Source { get; } = new();
    public World World => H.World;

    /// <param name="scriptHost">Run a script host on "GameManager" (every shell class registered) instead of a bare state.</param>
    public UiHarness(bool scriptHost = false)
    {
        AppConst.DesignWidth = 1334;
        AppConst.DesignHeight = 750;
        World.Screen.SetResolution(1334, 750, false);
        World.Scenes.AddSource(Source);
        Source.Add("Loading", SceneText("Loading"));
        Source.Add("Main", SceneText("Main"));
        Scenes = SceneObject.Find("GameManager")!.AddComponent<SceneManagerEx>();
        Scenes.Init();
        if (scriptHost)
        {
            _host = SceneObject.Find("GameManager")!.AddComponent<LuaManager>();
            _host.Init();
        }

        H.WriteBundle("ui/popup.bundle", b => b.AddTemplate("Popup", PopupTemplate("Popup")));
        H.WriteBundle("ui/main.bundle", b => b.AddTemplate("MainUI", TemplateFile.Write(new ObjectTemplate(Tree("MainUI", "Title", "Tmp_Cell/Label")))));
        foreach (var n in new[] { "a", "b", "c" }) H.WriteBundle("pre/" + n + ".bundle");
    }

    public LuaState Lua => _host?.State ?? (_lua ??= new LuaState());

    /// <summary>A script value from an expression.</summary>
    public T Eval<T>(string expr) where T : class => (T)Lua.DoString("return " + expr)[0]!;

    public object? Global(string name) => Lua[name];

    /// <summary>A script class table whose life-cycle functions note their calls into the global list "calls".</summary>
    public LuaTable RecordingTable(string tag)
    {
        Lua.DoString("calls = calls or {}");
        return Eval<LuaTable>($$"""
            setmetatable({}, { __index = {
              UpdateUIControl = function(self, names, controls) self.names = names; self.controls = controls; table.insert(calls, "{{tag}}:UpdateUIControl:" .. #names) end,
              OnAwake = function(self, view) self.view = view; table.insert(calls, "{{tag}}:OnAwake") end,
              OnStart = function(self) table.insert(calls, "{{tag}}:OnStart") end,
              OnFocus = function(self, x) table.insert(calls, "{{tag}}:OnFocus:" .. tostring(x)) end,
              OnPause = function(self, x) table.insert(calls, "{{tag}}:OnPause:" .. tostring(x)) end,
              OnQuit = function(self, x) table.insert(calls, "{{tag}}:OnQuit:" .. tostring(x)) end,
              OnDestroy = function(self) table.insert(calls, "{{tag}}:OnDestroy") end,
            } })
            """);
    }

    public List<string> Calls()
    {
        var list = new List<string>();
        if (Lua["calls"] is not LuaTable t) return list;
        using (t)
        {
            for (int i = 1; i <= t.Length; i++) list.Add((string)t[i]!);
        }
        return list;
    }

    /// <summary>A scene file: "Scene" (with a child "Title"), "Canvas" with the layers given, the two cameras.</summary>
    public static string SceneText(string name, bool canvas = true, string[]? layers = null, bool sceneRoot = true) =>
        SceneText(name, canvas, layers, sceneRoot, uiCamera: true, cameraCanvas: false);

    /// <summary>
    /// As above; <paramref name="cameraCanvas"/> draws the canvas through the UI camera, as the
    /// game's scenes do, and <paramref name="uiCamera"/> false leaves the UI camera out.
    /// </summary>
    public static string SceneText(string name, bool canvas, string[]? layers, bool sceneRoot, bool uiCamera, bool cameraCanvas)
    {
        var roots = new List<SceneObject>();
        if (sceneRoot) roots.Add(Tree("Scene", "Title"));
        var main = SceneObject.CreateDetached("Main Camera");
        main.Transform.LocalPosition = new Vector3(0, 0, -10);
        main.AddComponent<Camera>();
        roots.Add(main);
        Camera? uiCam = null;
        if (uiCamera)
        {
            var ui = SceneObject.CreateDetached("UICamera");
            uiCam = ui.AddComponent<Camera>();
            uiCam.Orthographic = true;
            uiCam.OrthographicSize = 3.75f;
            roots.Add(ui);
        }
        if (canvas)
        {
            var c = SceneObject.CreateDetached("Canvas", rectTransform: true);
            var cv = c.AddComponent<Canvas>();
            if (cameraCanvas && uiCam != null)
            {
                cv.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                cv.WorldCamera = uiCam;
                cv.PlaneDistance = 10;
            }
            c.AddComponent<CanvasScaler>();
            foreach (var layer in layers ?? Layers) Stretch(SceneObject.CreateChild(layer, c.Transform, rectTransform: true));
            roots.Add(c);
        }
        return SceneFile.Write(name, roots);
    }

    public static void Stretch(SceneObject o)
    {
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>A detached hierarchy from paths such as "Tmp_Cell/Label" (parents are made on the way).</summary>
    public static SceneObject Tree(string root, params string[] paths)
    {
        var r = SceneObject.CreateDetached(root, rectTransform: true);
        foreach (var path in paths)
        {
            var at = r.Transform;
            foreach (var part in path.Split('/'))
            {
                at = at.Find(part) ?? SceneObject.CreateChild(part, at, rectTransform: true).Transform;
            }
        }
        return r;
    }

    /// <summary>A popup template: a root with a clickable 200 × 80 "Btn_Ok" at its centre.</summary>
    public static string PopupTemplate(string name)
    {
        var root = SceneObject.CreateDetached(name, rectTransform: true);
        var ok = SceneObject.CreateChild("Btn_Ok", root.Transform, rectTransform: true);
        ok.RectTransform!.SizeDelta = new Vector2(200, 80);
        ok.AddComponent<UIImage>();
        ok.AddComponent<Button>();
        return TemplateFile.Write(new ObjectTemplate(root));
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 1000) => H.RunUntil(condition, maxFrames);

    public void Frame() => H.Frame();

    /// <summary>Enters <paramref name="id"/> directly and runs frames until it is initialised.</summary>
    public BaseScene Enter(string id = "Main", string[]? preload = null)
    {
        BaseScene? done = null;
        Scenes.EnterScene(id, preload, s => done = s, null, null, null, false);
        Assert.True(RunUntil(() => done != null), "the scene did not load");
        Frame();
        return done!;
    }

    public void Click(Vector2 screen)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(screen);
        World.Input.PressButton(0);
        Frame();
        World.Input.BeginFrame();
        World.Input.SetPointer(screen);
        World.Input.ReleaseButton(0);
        Frame();
    }

    public int Errors(string message) => H.Lines(LogLevel.Error, message);

    public int Warnings(string message) => H.Lines(LogLevel.Warning, message);

    public void Dispose()
    {
        _lua?.Dispose();
        _host?.Close();
        H.Dispose();
    }
}
