/*
 * Checks that DelegateFactory.Create turns a Lua function into each delegate type listed in Cases.
 * The test compiles the Describe script, wraps its function in the delegate and invokes it with
 * the listed arguments. The function writes a text description to the global "seen" and keeps
 * userdata arguments in "objs". The test compares both with what was passed in, and then checks
 * how the function's fixed answer of 3 is converted.
 */
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The delegate types the shell takes script functions as: each made from a script function calls it with its arguments.</summary>
[Collection("static-state")]
public sealed class DelegateTypesTests
{
    private sealed class Args : GameEventArgs
    {
        public override string Id { get; set; } = "probe";
    }

    /// <summary>
    /// Skips the constructors, which is enough here because the object is only passed through and
    /// compared by reference.
    /// </summary>
    private static T Bare<T>() => (T)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T));

    // (delegate type, arguments, what the script sees of them, what the delegate answers when the function returns 3)
    public static TheoryData<Type, object?[], string, object?> Cases()
    {
        // Shared by several rows; the test expects this same object back from the script.
        var item = new DownloadItem("http://127.0.0.1/x", 1, "x");
        var sprite = Sprite.Whole(new Texture("t", new Image(2, 2)));
        return new()
        {
            { typeof(Action), [], "", null },
            { typeof(Action<int>), [5], "number:5", null },
            { typeof(Action<int, int>), [5, 6], "number:5 number:6", null },
            { typeof(Action<float, int>), [0.5f, 6], "number:0.5 number:6", null },
            { typeof(Action<float, int, SceneLoadingType>), [0.5f, 6, SceneLoadingType.ResLoading], "number:0.5 number:6 number:1", null },
            { typeof(Action<bool>), [true], "boolean:true", null },
            { typeof(Action<string>), ["名字"], "string:名字", null },
            { typeof(Action<byte[]>), [new byte[] { 65, 0, 66 }], "string:3", null },
            { typeof(Action<long, long>), [1L << 40, 7L], "number:1099511627776 number:7", null },
            { typeof(Action<long, long, DownloadItem>), [1L, 2L, item], "number:1 number:2 userdata", null },
            { typeof(Action<DownloadItem>), [item], "userdata", null },
            { typeof(Action<string, object?[]?>), ["b", new object?[] { "x" }], "string:b table:1", null },
            { typeof(Action<Sprite>), [sprite], "userdata", null },
            { typeof(Action<BaseScene>), [Bare<BaseScene>()], "userdata", null },
            { typeof(Action<BaseUI>), [Bare<BaseUI>()], "userdata", null },
            { typeof(Action<BasePopup>), [Bare<BasePopup>()], "userdata", null },
            { typeof(Action<BaseModule>), [Bare<BaseModule>()], "userdata", null },
            { typeof(Predicate<int>), [4], "number:4", true },
            { typeof(Comparison<int>), [1, 2], "number:1 number:2", 3 },
            { typeof(Func<int, int>), [9], "number:9", 3 },
            { typeof(EventHandler<GameEventArgs>), [null, new Args()], "nil userdata", null },
            { typeof(EventManager.ReturnDelegate), [], "", null },
            { typeof(EventManager.TouchDelegate), [new System.Numerics.Vector3(1, 2, 3)], "table:1,2,3", null },
            { typeof(BaseGuide.ClickDelegate), [], "", null },
            { typeof(UITableView.NewLoadingDelegate), [true], "boolean:true", null },
        };
    }

    /// <summary>
    /// Builds one word per argument. select('#', ...) counts nil arguments as well, and they are
    /// written as "nil" so that table.concat meets no gap. A string holding a zero byte is given by
    /// length, so the bytes 65, 0, 66 read "string:3". Userdata is appended to "objs" without gaps,
    /// whatever its argument position.
    /// </summary>
    private const string Describe = """
        return function(...)
          local out = {}
          objs = {}
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            local t = type(v)
            if t == "userdata" then out[i] = t; objs[#objs + 1] = v
            elseif t == "table" and v.x ~= nil then out[i] = "table:" .. v.x .. "," .. v.y .. "," .. v.z
            elseif t == "table" then out[i] = "table:" .. #v
            elseif t == "string" and v:find("\0", 1, true) then out[i] = "string:" .. #v
            elseif t == "nil" then out[i] = "nil"
            else out[i] = t .. ":" .. tostring(v) end
          end
          seen = table.concat(out, " ")
          return 3
        end
        """;

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_script_function_made_into_the_delegate_gets_its_arguments(Type type, object?[] args, string expected, object? answer)
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        using var fn = (LuaFunction)lua.DoString(Describe)[0]!;
        var d = DelegateFactory.Create(type, fn);
        // The delegate type is known only at run time, hence the late-bound call. For 1L << 40 the
        // script must see 1099511627776, which shows that a long is not cut to 32 bits.
        var result = d.DynamicInvoke(args);
        Assert.Equal(expected, lua.DoString("return seen")[0]);
        // objects reach the function as themselves
        var objects = args.Where(a => a != null && a is not (string or byte[] or bool or object?[]) && !a.GetType().IsValueType).ToArray();
        // Lua lists start at 1, so the first object kept on this side is objs[1].
        for (int i = 0; i < objects.Length; i++) Assert.Same(objects[i], lua.DoString("return objs[" + (i + 1) + "]")[0]);
        // The function returns 3 in each case: Func<int, int> and Comparison<int> give 3,
        // Predicate<int> gives true because 3 is truthy in Lua, and void delegates give null.
        Assert.Equal(answer, result);
    }
}
