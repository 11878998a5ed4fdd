using Pelloran.Bramble;
using Pelloran.Bramble.Binding;

namespace Bramble.Gen;

/// <summary>Types as the annotation file and the reference write them; callbacks as fun(...) types.</summary>
public static class LuaTypes
{
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>Whether the name can follow a dot or a colon in Lua.</summary>
    public static bool IsIdentifier(string name) =>
        name.Length > 0 && !char.IsDigit(name[0]) && name.All(ch => ch == '_' || char.IsAsciiLetterOrDigit(ch)) && !Keywords.Contains(name);

    /// <summary>A parameter name that is no Lua keyword.</summary>
    public static string Identifier(string? name) => string.IsNullOrEmpty(name) ? "arg" : Keywords.Contains(name) ? name + "_" : name;

    /// <summary>A parameter's type; a script-function parameter with its callback's arguments when the shell gives them.</summary>
    public static string Param(System.Reflection.ParameterInfo p, Action<Type>? named = null)
    {
        var t = p.ParameterType;
        if (p.GetCustomAttributes(typeof(Pelloran.Bramble.Binding.ScriptCallbackAttribute), false).FirstOrDefault() is not Pelloran.Bramble.Binding.ScriptCallbackAttribute cb)
            return Name(t, named);
        if (t != typeof(LuaFunction))
            throw new InvalidOperationException("ScriptCallback on " + p.Member.DeclaringType?.Name + "." + p.Member.Name + "(" + p.Name + "): only a LuaFunction parameter takes it; a delegate says its own arguments");
        return "fun(" + cb.Parameters + ")";
    }

    /// <summary>The Lua type of <paramref name="t"/>; every class type it names is passed to <paramref name="named"/>.</summary>
    public static string Name(Type t, Action<Type>? named = null) => Name(t, named, 0);

    private static string Name(Type t, Action<Type>? named, int depth)
    {
        if (t == typeof(void)) return "nil";
        if (depth > 8) return "any";
        var under = Nullable.GetUnderlyingType(t);
        if (under != null && ScriptSurface.LuaTypeName(t).EndsWith('?')) return Name(under, named, depth + 1) + "?";
        if (t == typeof(LuaFunction)) return "fun(...)";
        if (t.IsEnum) return Name(Enum.GetUnderlyingType(t), named, depth + 1);
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = string.Join(", ", invoke.GetParameters().Select(p => Identifier(p.Name) + ": " + Name(p.ParameterType, named, depth + 1)));
            return "fun(" + ps + ")" + (invoke.ReturnType == typeof(void) ? "" : ": " + Name(invoke.ReturnType, named, depth + 1));
        }
        if (ScriptSurface.IsCollection(t))
        {
            var (key, value) = ScriptSurface.ElementTypes(t);
            var v = Name(value, named, depth + 1);
            if (key != null) return "table<" + Name(key, named, depth + 1) + ", " + v + ">";
            return v.StartsWith("fun(", StringComparison.Ordinal) || v.EndsWith('?') ? "(" + v + ")[]" : v + "[]";
        }
        var s = ScriptSurface.LuaTypeName(t);
        if (!t.IsEnum && ScriptSurface.IsClass(t) && s == ClassNaming.FullName(t)) named?.Invoke(t);
        return s;
    }
}
