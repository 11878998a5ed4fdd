/*
 * Drives the script façade from Lua snippets against a running UI harness, then checks the effect
 * on the C# side. Objects go in as Lua globals, and results come back as return values or as
 * globals set by callbacks. Work that finishes later is awaited by stepping frames with RunUntil
 * before anything is asserted. Several tests compare LiveReferenceCount before and after, to show
 * that callbacks handed to C# are released again.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>Scripts changing what is on screen, and one function of each group of the façade, through the real host.</summary>
public sealed class ScriptScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of the class for each test case, so Lua globals such as got or
    /// clicked do not carry over between tests.
    /// </summary>
    private readonly UiHarness _u = new(scriptHost: true);

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// Puts a line declaring SF ahead of the snippet, which moves line numbers in error messages up
    /// by one. A test that checks a line number must call DoString itself.
    /// </summary>
    private object?[] Run(string code) => _u.Lua.DoString("local SF = Pelloran.Loomkit.ScriptFunc.Instance\n" + code);

    [Fact]
    public void A_script_changes_a_text_an_image_sprite_a_toggle_and_a_position()
    {
        // Binding errors end up in the console log, so a test that only used the bindings might
        // miss them.
        Assert.DoesNotContain(_u.H.Console.All, l => l.Text.Contains("LuaBinder Error", StringComparison.Ordinal));
        var scene = _u.Enter();
        // Label sits below Box, so the bare name "Label" in the script has to be found deeper than
        // the first level.
        var panel = UiHarness.Tree("Panel", "Box/Label", "Icon", "Check");
        panel.Transform.Find("Box/Label")!.SceneObject.AddComponent<UIText>().Text = "old";
        panel.Transform.Find("Icon")!.SceneObject.AddComponent<UIImage>();
        var check = panel.Transform.Find("Check")!.SceneObject.AddComponent<Toggle>();
        panel.Transform.SetParent(scene.UILayer!.Transform, false);
        _u.Lua["panel"] = panel;
        _u.Lua["tex"] = new Texture("icon", new Image(4, 2));
        _u.Frame();

        // Covers two ways to name a component, a class through typeof and a plain string, and the
        // conversion of a Lua table with x, y and z to a Vector3.
        Run("""
            local label = SF:FindChild(panel, "Label"):GetComponent(typeof(Pelloran.Engine.UIText))
            label.Text = "新的文字"
            local icon = Pelloran.Loomkit.Util.Child(panel, "Icon"):GetComponent("UIImage")
            icon.Sprite = SF:TextureToSprite(tex)
            Pelloran.Loomkit.Util.Child(panel, "Check"):GetComponent(typeof(Pelloran.Engine.Toggle)).IsOn = true
            panel.Transform.LocalPosition = { x = 12, y = -7, z = 0 }
            """);
        _u.Frame();

        Assert.Equal("新的文字", panel.Transform.Find("Box/Label")!.SceneObject.GetComponent<UIText>()!.Text);
        var sprite = panel.Transform.Find("Icon")!.SceneObject.GetComponent<UIImage>()!.Sprite!;
        // The texture is 4 by 2, so the sprite must cover the whole of it.
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.True(check.IsOn);
        Assert.Equal(new Vector3(12, -7, 0), panel.Transform.LocalPosition);
    }

    [Fact]
    public void typeof_refuses_what_is_not_a_registered_class()
    {
        var e = Assert.Throws<LuaException>(() => Run("return typeof({})"));
        Assert.Contains("typeof expects a registered class", e.Message);
        // An unknown type name gives nil, whereas typeof raises an error.
        Assert.Null(Run("return Pelloran.Loomkit.ScriptTypes.Find('No.Such')")[0]);
    }

    [Fact]
    public void LoadPrefab_calls_with_the_assets_or_with_nothing_and_always_lets_go_of_the_function()
    {
        // The extra bundle is written before the manifest is loaded, so that the manifest can know
        // of it.
        _u.H.WriteBundle("ui/icons.bundle");
        _u.H.LoadManifest();
        // Taken before the callbacks are created. A function still held by C# after its call would
        // leave the count above this number.
        int before = _u.Lua.LiveReferenceCount;
        // The first load asks for an asset that is not delivered, the second for one that is.
        // select('#', ...) counts the arguments actually passed, so it tells a call with none (0)
        // from a call with a single nil (1).
        Run("""
            SF:LoadPrefab("v", "ui/icons", { "nothing" }, function(...) emptyArgs = select('#', ...) end)
            SF:LoadPrefab("v", "ui/popup", { "Popup" }, function(assets) got = #assets end)
            """);
        Assert.True(_u.RunUntil(() => _u.Global("got") != null && _u.Global("emptyArgs") != null));
        Assert.Equal(0.0, _u.Global("emptyArgs"));
        Assert.Equal(1.0, _u.Global("got"));
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void LoadTask_without_a_progress_function_still_completes_and_keeps_no_handle()
    {
        _u.H.LoadManifest();
        int before = _u.Lua.LiveReferenceCount;
        // The nil stands in the place of the progress function. Both outcomes set a global, so a
        // wrong call of the failure callback would show as well.
        Run("SF:LoadTask('task', { 'pre/a', 'pre/b' }, nil, function() done = true end, function() failed = true end)");
        Assert.True(_u.RunUntil(() => _u.Global("done") != null));
        Assert.Null(_u.Global("failed"));
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    // A 100 × 100 button at the centre of the screen.
    private static SceneObject CentreButton(BaseScene scene)
    {
        var btn = UiHarness.Tree("Btn");
        btn.RectTransform!.SizeDelta = new Vector2(100, 100);
        btn.AddComponent<UIImage>();
        btn.AddComponent<Button>();
        btn.Transform.SetParent(scene.UILayer!.Transform, false);
        return btn;
    }

    [Fact]
    public void Scene_functions_reach_the_current_scene_and_UI_events_call_back()
    {
        var scene = _u.Enter();
        _u.Lua["btn"] = CentreButton(scene);
        // No window has been opened, so the top window is nil and the question about "x" gives
        // false.
        var r = Run("""
            SF:AddEvent("Main", 1, btn, function(b) clicked = b.Name end)
            return SF.CurrScene.Id, SF:GetTopWindow(), SF:IsTopWindow("x")
            """);
        Assert.Equal("Main", r[0]);
        Assert.Null(r[1]);
        Assert.Equal(false, r[2]);
        // This point is half of 1334 by 750, where the centred button lies.
        _u.Click(new Vector2(667, 375));
        Assert.Equal("Btn", _u.Global("clicked"));
    }

    [Fact]
    public void A_script_error_in_a_click_handler_is_logged_once_with_its_line_and_traceback_and_the_next_click_works()
    {
        var scene = _u.Enter();
        _u.Lua["btn"] = CentreButton(scene);
        _u.Lua.DoString("""
            clicks = 0
            Pelloran.Loomkit.ScriptFunc.Instance:AddEvent("Main", 1, btn, function(b)
              clicks = clicks + 1
              if clicks == 1 then local t = nil; return t.field end
            end)
            """, "@game/ui/shop.lua");
        _u.Click(new Vector2(667, 375));
        _u.Click(new Vector2(667, 375));
        var errors = _u.H.Console.All.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Two clicks with one failure must leave exactly one error entry, which holds both the
        // position and the traceback.
        var line = Assert.Single(errors);
        Assert.Contains("game/ui/shop.lua:4:", line);
        Assert.Contains("stack traceback:", line);
        // Reaching 2 shows that the handler stayed registered after its error.
        Assert.Equal(2.0, _u.Global("clicks"));
    }

    /// <summary>
    /// The design size is 1334 by 750, a ratio of about 1.78. At 1500 by 750 the screen is wider,
    /// so the height stays 750 and the width becomes 750 * 2 = 1500. At 1000 by 750 it is narrower,
    /// so the width stays 1334 and the height becomes 1334 * 0.75 = 1000.5, expected as 1001 and
    /// not as the even 1000.
    /// </summary>
    [Theory]
    [InlineData(1500, 750, 1500, 750)]
    [InlineData(1000, 750, 1334, 1001)]
    [InlineData(1334, 750, 1334, 750)]
    public void GetScreenSize_widens_or_heightens_the_design_size(int screenW, int screenH, double w, double h)
    {
        _u.World.Screen.SetResolution(screenW, screenH, false);
        var r = Run("local s = SF:GetScreenSize() return s.x, s.y");
        Assert.Equal(w, r[0]);
        Assert.Equal(h, r[1]);
    }

    [Fact]
    public void Util_finds_children_by_path_or_bare_name_and_reads_colours()
    {
        var root = UiHarness.Tree("Root", "A/B/Target", "Target");
        root.Transform.Find("A/B/Target")!.SceneObject.Name = "Deep";
        // Deep lies two levels below the root, so a bare name must search further than the direct
        // children. Its parent Y proves which object was found.
        var deepOnly = UiHarness.Tree("R2", "X/Y/Deep");
        _u.Lua["root"] = root;
        _u.Lua["r2"] = deepOnly;
        var r = Run("""
            local U = Pelloran.Loomkit.Util
            local c = U.HexToColor("FF800040")
            return U.FindChild(root, "Target").Transform.Parent.SceneObject.Name, U.FindChild(r2, "Deep").Transform.Parent.SceneObject.Name,
              U.Peer(U.Child(root, "A"), "Target").Name, U.Child(root, "A/Nope"), c.r, c.g, c.a
            """);
        Assert.Equal("Root", r[0]); // the direct path wins over the deeper match
        Assert.Equal("Y", r[1]);
        Assert.Equal("Target", r[2]);
        Assert.Null(r[3]);
        // The digits are read in pairs as red, green, blue and alpha: FF is 255, 80 is 128, 00 is
        // 0 and 40 is 64, each divided by 255. Three decimals are enough to tell neighbouring
        // steps apart.
        Assert.Equal(1.0, (double)r[4]!, 3);
        Assert.Equal(128 / 255.0, (double)r[5]!, 3);
        Assert.Equal(64 / 255.0, (double)r[6]!, 3);
        // Too few digits and digits that are not hexadecimal both reach the script as errors, not
        // as a default colour.
        Assert.Throws<LuaException>(() => Run("Pelloran.Loomkit.Util.HexToColor('FF80')"));
        Assert.Throws<LuaException>(() => Run("Pelloran.Loomkit.Util.HexToColor('GG800040')"));
    }

    [Fact]
    public void Storage_files_and_log_forward_to_their_managers()
    {
        var file = Path.Combine(_u.H.SavePath, "note.txt");
        File.WriteAllText(file, "hello");
        // Passed as a global instead of being pasted into the source, where backslashes in a path
        // would be read as escapes.
        _u.Lua["file"] = file;
        var r = Run("""
            SF:SetLocalData("k", "值")
            SF:LogWarning("from script")
            local buf = SF:ReadFile(file)
            return SF:GetLocalData("k"), SF:ReadTextFile(file), buf:ReadByte(), SF:FileExists("ui/popup.bundle"), SF:FileExists("ui/none.bundle")
            """);
        Assert.Equal("值", r[0]);
        Assert.Equal("hello", r[1]);
        // The buffer yields the first byte of "hello", and Lua numbers arrive in C# as doubles.
        Assert.Equal((double)'h', r[2]);
        Assert.Equal(true, r[3]);
        Assert.Equal(false, r[4]);
        Assert.Equal(1, _u.Warnings("from script"));
        Assert.Throws<LuaException>(() => Run("SF:ReadTextFile(file .. '.missing')"));
    }

    [Fact]
    public void Capture_and_picture_functions_call_back_once_and_let_go()
    {
        var file = FileUtil.Instance.SavePath + "head/me.jpg";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The picture already lies under the save path, and its size of 30 by 20 is what later
        // identifies the sprite as this file.
        File.WriteAllBytes(file, ImageCodec.EncodeJpeg(new Image(30, 20)));
        int before = _u.Lua.LiveReferenceCount;
        Run("""
            captured = 0
            SF:ScreenCapture("shot.png", 0, function() captured = captured + 1 end)
            SF:LoadJPGToSprite("Win", "head/me.jpg", "http://127.0.0.1:1/none", function(s) sprite = s end)
            """);
        Assert.True(_u.RunUntil(() => _u.Global("sprite") != null && (double)_u.Global("captured")! == 1));
        // One more frame gives a repeated capture callback the chance to show before the count is
        // checked.
        _u.Frame();
        Assert.Equal(1.0, _u.Global("captured"));
        Assert.Equal(new Rect(0, 0, 30, 20), ((Sprite)_u.Global("sprite")!).Rect);
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }
}
