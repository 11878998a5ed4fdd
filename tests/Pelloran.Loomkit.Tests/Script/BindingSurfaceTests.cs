/*
 * Checks the C# classes registered for Lua by using them from scripts inside a LuaHostScope, which
 * supplies the Lua state, the world and the console lines. The first class covers singleton lookup
 * under flattened generic names and reads the public properties and fields of the registered
 * types. The second runs short scripts against maps, assets, sprites and input, then checks the
 * resulting C# objects or returned values. Values cross over through Lua globals set from C# and
 * through the results of DoString, where numbers arrive as doubles.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

public class BindingSurfaceTests
{
    [Fact]
    public void StartupManagerEx_Instance_resolves_through_the_flattened_base()
    {
        using var scope = new LuaHostScope();
        var startup = new SceneObject("Startup").AddComponent<StartupManagerEx>();
        var lua = scope.Host.State!;
        Assert.Same(startup, lua.DoString("return Pelloran.Loomkit.StartupManagerEx.Instance")[0]);
        // The closed generic base has its own script name, with its type argument joined on by
        // underscores, and must give the same object.
        Assert.Same(startup, lua.DoString("return Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager.Instance")[0]);
    }

    [Fact]
    public void Singleton_base_serves_DebugManager_and_its_log()
    {
        using var scope = new LuaHostScope();
        scope.Host.State!.DoString("Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager.Instance:LogWarning('from script 脚本')");
        Assert.Contains(scope.Lines, l => l.StartsWith("Warning ", StringComparison.Ordinal) && l.EndsWith("   from script 脚本", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks from each registered class up through its bases and reads the members each one
    /// declares. A getter may fail as a script error, but an exception that gets past pcall fails
    /// the test.
    /// </summary>
    [Fact]
    public void Every_registered_property_of_every_registered_class_reads_without_breaking_the_client()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        var seen = new HashSet<Type>();
        var read = new List<string>();
        foreach (var registered in LuaBinder.Types)
        {
            // A type already in "seen" ends the walk, since its bases were visited when it was
            // first reached.
            for (var t = registered; t != null && t != typeof(object) && seen.Add(t); t = t.BaseType)
            {
                // An unregistered class is passed over, but the walk still goes on to its base.
                if (!lua.IsRegistered(t)) continue;
                var instance = MakeInstance(t);
                lua["subject"] = instance;
                // Cleared first so that a name that resolves to nothing cannot leave the previous
                // class in place.
                lua["class"] = null;
                lua.DoString("class = " + Pelloran.Bramble.Binding.ClassNaming.FullName(t));
                // DeclaredOnly keeps inherited members out; they are read when the walk reaches
                // the registered base that declares them.
                const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
                // Indexers and properties without a public getter are left out, because the script
                // below reads by plain name.
                var members = t.GetProperties(flags).Where(p => p.GetGetMethod() != null && p.GetIndexParameters().Length == 0)
                    .Select(p => (p.Name, p.PropertyType, Static: p.GetGetMethod()!.IsStatic))
                    .Concat(t.GetFields(flags).Where(f => !f.IsSpecialName).Select(f => (f.Name, f.FieldType, Static: f.IsStatic)));
                foreach (var (name, type, isStatic) in members)
                {
                    // Without an instance only static members can be read, through the class
                    // table.
                    if (!isStatic && instance == null) continue;
                    var owner = isStatic ? "class" : "subject";
                    // With pcall, r[0] tells whether the read worked; r[1] and r[2] are the type
                    // and text of the value, or of the error.
                    var r = lua.DoString("local ok, v = pcall(function() return " + owner + "['" + name + "'] end) return ok, type(v), tostring(v)");
                    // Failed reads are recorded too, so the count at the end measures attempts,
                    // not successes.
                    read.Add(t.Name + "." + name);
                    // a read may fail as a script error (a manager not started); it must never take the client down
                    if (!(bool)r[0]!) Assert.IsType<string>(r[2]);
                    else if (type != typeof(byte[]) && (type.IsArray || (type.IsGenericType && type.Namespace!.StartsWith("System.Collections", StringComparison.Ordinal))))
                        Assert.Contains(r[1], new[] { "table", "nil" });
                }
            }
        }
        // among them the generic collections that once overflowed the stack
        Assert.Contains("BaseView.ControlList", read);
        Assert.Contains("BaseView.PreloadList", read);
        Assert.True(read.Count > 50, "only " + read.Count + " properties read");
    }

    /// <summary>
    /// Returns null when no instance can be made, and the caller then reads static members only.
    /// Components have to be added to a SceneObject; other classes use their public parameterless
    /// constructor if they have one.
    /// </summary>
    private static object? MakeInstance(Type t)
    {
        if (t.IsAbstract || t.ContainsGenericParameters) return null;
        try
        {
            if (typeof(Component).IsAssignableFrom(t)) return new SceneObject(t.Name).AddComponent(t);
            // without a plain constructor an unconstructed object serves: its getters may fail, as script errors
            return t.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(t) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Reflection.TargetInvocationException or ArgumentException)
        {
            return null;
        }
    }
}

public class MapBindingTests
{
    [Fact]
    public void Scripts_build_a_map_and_walk_an_npc_through_the_registered_classes()
    {
        using var scope = new LuaHostScope();
        var map = new SceneObject("Map").AddComponent<Map>();
        var lua = scope.Host.State!;
        // The sizes must agree with the 50 by 50 tiles passed in the script: 150 / 50 gives 3
        // columns, 50 / 50 gives 1 row, and so 3 cells.
        var file = new MapDataFile { MapWidth = 150, MapHeight = 50, RowNum = 1, ColNum = 3, Cells = [1, 1, 1] };
        lua["mapBytes"] = file.ToBytes();
        var result = lua.DoString("""
            local map = Pelloran.Loomkit.Map.Instance
            map:SetMapData(1, mapBytes, 50, 50)
            local npc = Pelloran.Loomkit.MapNPC.New()
            npc:Init("npc", function(code) arrived = code end)
            map:AddMapObject(npc)
            npc:SetTilePos(0, 0)
            npc:RandomRun(2, 0)
            return map.ColNum, npc.Id, map:GetDirection(0, 0, 1, 0)
            """);
        Assert.Equal(3.0, result[0]);
        Assert.Equal("npc", result[1]);
        // The enumeration value comes back as a plain number, so it is converted to an int and
        // then to the enumeration.
        Assert.Equal(MapObjectDirection.Right, Enum.ToObject(typeof(MapObjectDirection), Convert.ToInt32(result[2])));
        Assert.Same(map, Map.Instance);
        // No frame runs after RandomRun, so the NPC is still under way when its state is read.
        Assert.Equal(MapObjectState.Run, map.MapObjects[0].State);
    }

    [Fact]
    public void Scripts_read_a_text_assets_bytes_and_place_a_sprite_in_the_world()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        // Map data is binary: zero bytes and bytes above 127 must reach the script unchanged.
        byte[] raw = [0, 1, 255, 0, 128, 10];
        lua["asset"] = new TextAsset("city", raw);
        var texture = new Texture("tiles", new Image(4, 2));
        lua["sprite"] = new Sprite("grass", texture, new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
        // The script returns the byte codes as text, so a string cut at its first zero byte would
        // show as a shorter list.
        var result = lua.DoString("""
            local bytes = asset.Bytes
            local codes = {}
            for i = 1, #bytes do codes[i] = bytes:byte(i) end
            local go = Pelloran.Engine.SceneObject.New("Tile", false)
            local r = go:AddComponent(typeof(Pelloran.Engine.SpriteRenderer))
            r.Sprite = sprite
            r.SortingOrder = 7
            return table.concat(codes, ","), go
            """);
        Assert.Equal("0,1,255,0,128,10", result[0]);
        var renderer = Assert.IsType<SceneObject>(result[1]).GetComponent<SpriteRenderer>();
        Assert.NotNull(renderer);
        Assert.Equal("grass", renderer!.Sprite!.Name);
        Assert.Equal(7, renderer.SortingOrder);
    }

    [Fact]
    public void Scripts_read_this_frames_keys_and_typed_text()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        // One script asks for the press, another key's held state and the typed text, so both
        // frames are questioned in the same way.
        const string Ask = "local I, K = Pelloran.Engine.Input, Pelloran.Engine.KeyCode return I.GetKeyDown(K.Enter), I.GetKey(K.Escape), I.TypedText";
        var input = scope.World.Input;
        // The frame is begun before the input is fed in, because the next BeginFrame clears
        // presses and typed text.
        input.BeginFrame();
        input.PressKey(KeyCode.Enter);
        input.AddText("好a");
        var pressed = lua.DoString(Ask);
        Assert.Equal(new object?[] { true, false, "好a" }, pressed);
        input.BeginFrame();
        // held, but no longer a press of this frame
        Assert.Equal(new object?[] { false, false, "" }, lua.DoString(Ask));
    }
}
