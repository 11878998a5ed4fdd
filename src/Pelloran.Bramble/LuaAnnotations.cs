using System.Text;
using Pelloran.Bramble.Binding;

namespace Pelloran.Bramble;

/// <summary>
/// Writes the Lua language-server annotation file (---@class, ---@field, ---@param) for the
/// registered classes and their bases, from the same generated surface the state registers.
/// The file is for editors only: it is never run.
/// </summary>
public static class LuaAnnotations
{
    public static string Write(IEnumerable<Type> types)
    {
        var all = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (var t in types) Collect(t, all, seen);

        var sb = new StringBuilder();
        sb.Append("---@meta\n-- Generated from the C# types registered with the script state; do not edit.\n\n");
        var modules = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in all)
        {
            var m = ClassBinding.For(t).Module;
            for (int i = m.IndexOf('.'); i >= 0; i = m.IndexOf('.', i + 1)) modules.Add(m[..i]);
            if (m.Length > 0) modules.Add(m);
        }
        foreach (var m in modules) sb.Append(m).Append(" = ").Append(m).Append(" or {}\n");
        if (modules.Count > 0) sb.Append('\n');

        foreach (var t in all)
        {
            var b = ClassBinding.For(t);
            var local = b.Name;
            sb.Append("---@class ").Append(b.FullName);
            if (b.Base != null) sb.Append(" : ").Append(ClassBinding.For(b.Base).FullName);
            sb.Append('\n');
            foreach (var d in b.Docs.Where(d => d.Kind == "field")) sb.Append(d.Text);
            sb.Append("local ").Append(local).Append(" = {}\n");
            foreach (var d in b.Docs.Where(d => d.Kind != "field")) sb.Append(d.Text.Replace("{0}", local));
            sb.Append(b.FullName).Append(" = ").Append(local).Append("\n\n");
        }
        return sb.ToString();
    }

    private static void Collect(Type t, List<Type> all, HashSet<Type> seen)
    {
        if (!ClassBinding.IsBindable(t) || !seen.Add(t)) return;
        var b = ClassBinding.For(t);
        if (b.Base != null) Collect(b.Base, all, seen);
        all.Add(t);
    }
}
