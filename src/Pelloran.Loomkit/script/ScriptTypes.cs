using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>Type objects for scripts, so that a registered class can be asked for as a component type.</summary>
public static class ScriptTypes
{
    /// <summary>The C# type registered under the script name <paramref name="name"/> (such as "Pelloran.Engine.UIText"), or null.</summary>
    public static Type? Find(string name)
    {
        foreach (var registered in LuaBinder.Types)
            for (var t = registered; t != null && t != typeof(object); t = t.BaseType)
                if (ClassNaming.FullName(t) == name) return t;
        return null;
    }
}
