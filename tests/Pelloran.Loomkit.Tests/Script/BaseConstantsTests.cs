/*
 * Checks the tables of named numbers that scripts see against the C# enumerations behind them, and
 * against literal values that must not drift. Table reads such a table out of the running script
 * host into a dictionary, which the tests compare or use to look up an id. The last two tests pass
 * those ids to AddEvent and DispatchEvent, to show that each number selects the intended control
 * or kind of event.
 */
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The named constants scripts get from the shell's enumerations agree with the lists the shell keys on.</summary>
public sealed class BaseConstantsTests : IDisposable
{
    // the script host opens the tables as it registers the classes
    private readonly UiHarness _u = new(scriptHost: true);

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// Lua code first gathers the keys into an array, then each value is read by key. A key that is
    /// not a string, or a value that is not a number, throws and fails the test.
    /// </summary>
    private Dictionary<string, double> Table(string name)
    {
        using var t = _u.Eval<LuaTable>(name);
        var names = (LuaTable)_u.Lua.DoString($"local k = {{}} for n in pairs({name}) do k[#k + 1] = n end return k")[0]!;
        using (names)
        {
            var result = new Dictionary<string, double>();
            // Lua arrays count from 1, so the last index is Length itself.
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
        { "UIEvent", typeof(UIEventKind) },
        { "TimerCount", typeof(TimerCount) },
        { "SceneLoadingType", typeof(SceneLoadingType) },
        { "SocketEventType", typeof(SocketEventType) },
        { "Ease", typeof(Ease) },
        { "UIEvent", typeof(UIEventKind) },
    };

    [Theory]
    [MemberData(nameof(Enums))]
    public void A_table_holds_exactly_the_names_and_numbers_of_its_enumeration(string table, Type type)
    {
        // Two members sharing one number would print the same name twice and make ToDictionary
        // throw, so these enumerations need distinct numbers.
        var expected = Enum.GetValues(type).Cast<object>().ToDictionary(v => v.ToString()!, v => (double)Convert.ToInt32(v));
        Assert.Equal(expected.OrderBy(p => p.Key), Table(table).OrderBy(p => p.Key));
    }

    // the numbers scripts and saved games already use
    [Theory]
    [InlineData("UIEvent", "Click=1,Custom=5,Dispatch=6,Dropdown=9,EndEdit=7,Scroll=2,Slider=4,TextChanged=8,Toggle=3")]
    [InlineData("SceneLoadingType", "InitializtionLoading=2,ResLoading=1")]
    [InlineData("SocketEventType", "Connect=0,Disconnect=1,Receive=2")]
    [InlineData("TimerCount", "Forever=0,Once=1")]
    public void The_script_tables_keep_their_names_and_numbers(string table, string expected)
    {
        // The list is in ordinal order of the names, not of the numbers, so Custom=5 comes before
        // Scroll=2. A new member has to be added to the expected text at its alphabetical place.
        Assert.Equal(expected, string.Join(",", Table(table).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void The_ease_table_numbers_its_curves_in_order()
    {
        var ease = Table("Ease");
        Assert.Equal(32, ease.Count);
        // With 32 entries counted from 0 the last is 31. A curve inserted before OutQuad would
        // shift it from 6 and fail here.
        Assert.Equal((0.0, 1.0, 6.0, 31.0), (ease["Unset"], ease["Linear"], ease["OutQuad"], ease["InOutBounce"]));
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
        // The object has no control on purpose: the component each kind needs is read from the
        // error that AddEvent logs when it is missing.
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
        // Both kinds are registered and dispatched, but only one hit may be recorded. If
        // dispatching the Custom id ran its own handler, or the Dispatch handler again, the text
        // would have a second entry.
        Assert.Equal("Dispatch", _u.Lua.DoString("return table.concat(hits, ',')")[0]);
    }
}
