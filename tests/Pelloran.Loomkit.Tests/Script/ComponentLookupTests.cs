using Pelloran.Bramble.Binding;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>Scripts adding and finding components of every registered component class, by type object and by name.</summary>
[Collection("static-state")]
public sealed class ComponentLookupTests
{
    // go:AddComponent(typeof(cls)) where cls can be added, else the first registered class deriving from it;
    // then every way of asking for cls must find that component.
    private const string Lookup = """
        local cls, concrete, short, full = ...
        local go = Pelloran.Engine.SceneObject.New("probe", true)
        -- the transform comes with the object, first of its components
        local c = (cls == Pelloran.Engine.Transform or cls == Pelloran.Engine.RectTransform or cls == Pelloran.Engine.Component) and go.Transform
          or go:AddComponent(typeof(concrete))
        local found = {
          type = go:GetComponent(typeof(cls)) == c,
          scriptName = go:GetComponent(typeof(full)) == c,
        }
        if short ~= nil then
          found.shortName = go:GetComponent(short) == c
          found.fullName = go:GetComponent(full) == c
        end
        local missing = {}
        for k, ok in pairs(found) do if not ok then missing[#missing + 1] = k end end
        table.sort(missing)
        return table.concat(missing, ",")
        """;

    [Fact]
    public void Every_registered_component_class_is_found_by_typeof_and_by_name()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        var lookup = (Pelloran.Bramble.LuaFunction)lua.DoString("return function(...)\n" + Lookup + "\nend")[0]!;
        var classes = ScriptSurface.Of(LuaBinder.Types).Where(c => typeof(Component).IsAssignableFrom(c.Type)).ToList();
        var concrete = classes.Select(c => c.Type).Where(t => !t.IsAbstract && !t.IsGenericType).ToList();
        var problems = new List<string>();
        foreach (var c in classes)
        {
            var made = concrete.FirstOrDefault(t => c.Type.IsAssignableFrom(t));
            if (made == null) { problems.Add(c.FullName + ": nothing registered to add"); continue; }
            var cls = lua.DoString("return " + c.FullName)[0];
            // C# names serve where they are the script's; a generic base is asked for by its script name through typeof
            string? name = c.Type.IsGenericType ? null : c.Type.Name;
            var missing = (string)lookup.Call(cls, lua.DoString("return " + ClassNaming.FullName(made))[0], name, c.FullName)![0]!;
            if (missing.Length > 0) problems.Add(c.FullName + " (as " + made.Name + "): not found by " + missing);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains(classes, c => c.Type == typeof(UIText));
        Assert.Contains(classes, c => c.Type == typeof(ComponentSingleton<Map>));
    }
}
