using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The base script's named constants agree with the lists the shell keys on.</summary>
public sealed class BaseConstantsTests : IDisposable
{
    private readonly UiHarness _u = new();

    public BaseConstantsTests() =>
        _u.Lua.DoString(File.ReadAllText(Path.Combine(ScriptFiles.BaseScripts, "system", "constants.lua")), "constants");

    public void Dispose() => _u.Dispose();

    private Dictionary<string, double> Table(string name)
    {
        using var t = _u.Eval<LuaTable>(name);
        var names = (LuaTable)_u.Lua.DoString($"local k = {{}} for n in pairs({name}) do k[#k + 1] = n end return k")[0]!;
        using (names)
        {
            var result = new Dictionary<string, double>();
            for (int i = 1; i <= names.Length; i++)
            {
                var n = (string)names[i]!;
                result[n] = Convert.ToDouble(t[n]);
            }
            return result;
        }
    }

    public static TheoryData<string, Type> Enums() => new()
    {
        { "SceneLoadingType", typeof(SceneLoadingType) },
        { "SocketEventType", typeof(SocketEventType) },
        { "Ease", typeof(Ease) },
        { "UIEvent", typeof(UIEventKind) },
    };

    [Theory]
    [MemberData(nameof(Enums))]
    public void A_table_holds_exactly_the_names_and_numbers_of_its_enumeration(string table, Type type)
    {
        var expected = Enum.GetValues(type).Cast<object>().ToDictionary(v => v.ToString()!, v => (double)Convert.ToInt32(v));
        Assert.Equal(expected.OrderBy(p => p.Key), Table(table).OrderBy(p => p.Key));
    }

    // the constant, the component AddEvent needs for it
    [Theory]
    [InlineData("Click", "Button")]
    [InlineData("Scroll", "ScrollRect")]
    [InlineData("Toggle", "Toggle")]
    [InlineData("Slider", "Slider")]
    [InlineData("EndEdit", "InputField")]
    [InlineData("TextChanged", "InputField")]
    [InlineData("Dropdown", "Dropdown")]
    public void Each_ui_event_kind_binds_to_its_control(string kind, string component)
    {
        _u.Enter();
        var bare = new SceneObject("Bare");
        var id = (int)Table("UIEvent")[kind];
        _u.Scenes.AddEvent("V", id, bare, _u.Eval<LuaFunction>("function() end"), null);
        Assert.Equal(1, _u.Errors("AddEvent Error:对象没有添加" + component + "组件！Bare"));
    }

    [Fact]
    public void Dispatch_reaches_the_dispatch_kind_and_not_the_custom_one()
    {
        _u.Enter();
        var target = new SceneObject("Target");
        _u.Lua.DoString("hits = {}");
        foreach (var kind in new[] { "Dispatch", "Custom" })
        {
            var id = (int)Table("UIEvent")[kind];
            _u.Scenes.AddEvent("V", id, target, _u.Eval<LuaFunction>($"function() hits[#hits + 1] = '{kind}' end"), null);
            _u.Scenes.DispatchEvent("V", id, "Target", null);
        }
        Assert.Equal("Dispatch", _u.Lua.DoString("return table.concat(hits, ',')")[0]);
    }
}
