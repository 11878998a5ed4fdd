using System.Reflection;
using System.Text;
using Pelloran.Bramble.Binding;

namespace Bramble.Gen;

/// <summary>
/// Writes the language-server annotation file: every class, field and function scripts can reach,
/// with the C# summaries as comments. Every type the file names is declared in it. Never run.
/// </summary>
public static class AnnotationWriter
{
    public static string Write(ScriptApi api, string command)
    {
        var sb = new StringBuilder();
        sb.Append("---@meta\n-- Generated from the classes registered with the script state by `").Append(command).Append("`; do not edit.\n\n");

        var modules = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in api.Classes)
            for (var m = c.Module; m.Length > 0; m = m.Contains('.') ? m[..m.LastIndexOf('.')] : "")
                modules.Add(m);
        foreach (var m in modules) sb.Append(m).Append(" = ").Append(m).Append(" or {}\n");
        if (modules.Count > 0) sb.Append('\n');

        ValueTables(sb);
        sb.Append(Resource("BaseScript.lua")).Append('\n');
        foreach (var (type, e) in api.Enums)
            sb.Append(e.Lua(api.Docs.Summary(type), m => type.GetField(m) is { } f ? api.Docs.Summary(f) : null, annotate: true)).Append('\n');
        foreach (var c in api.Registered) Class(sb, api, c, null);
        foreach (var c in api.Reached)
            Class(sb, api, c, c.Type.IsInterface
                ? "An interface: a value of it reaches scripts as an object of its own class."
                : "Not in the registered list: registered when the first object of it reaches a script.");
        foreach (var d in api.Delegates)
        {
            Comment(sb, api.Docs.Summary(d));
            sb.Append("---@alias ").Append(ClassNaming.FullName(d)).Append(' ').Append(LuaTypes.Name(d)).Append("\n\n");
        }
        foreach (var t in api.Opaque)
        {
            Comment(sb, "The .NET type " + ReferenceWriter.CsName(t) + ": scripts hold it as an object and reach its public members when one first crosses; they are not listed here.");
            sb.Append("---@class ").Append(ClassNaming.FullName(t)).Append("\n\n");
        }
        return sb.ToString();
    }

    private static string Resource(string name)
    {
        using var s = typeof(AnnotationWriter).Assembly.GetManifestResourceStream("Bramble.Gen." + name)
            ?? throw new InvalidOperationException("Bramble.Gen." + name + " is missing from the generator");
        using var r = new StreamReader(s);
        return r.ReadToEnd().ReplaceLineEndings("\n").TrimEnd('\n') + "\n";
    }

    // The base script's value tables, which stand for the C# vector, color and rectangle values.
    private static void ValueTables(StringBuilder sb)
    {
        (string Name, string Fields, string Summary)[] tables =
        {
            ("Vector2", "x y", "A 2D vector value: a table {x, y} with the base script's Vector2 metatable."),
            ("Vector3", "x y z", "A 3D vector value: a table {x, y, z} with the base script's Vector3 metatable."),
            ("Color", "r g b a", "A color value: a table {r, g, b, a} of numbers 0..1 with the base script's Color metatable."),
            ("Rect", "x y width height", "A rectangle value: a table {x, y, width, height} with the base script's Rect metatable."),
        };
        foreach (var (name, fields, summary) in tables)
        {
            Comment(sb, summary);
            sb.Append("---@class ").Append(name).Append('\n');
            foreach (var f in fields.Split(' ')) sb.Append("---@field ").Append(f).Append(" number\n");
            sb.Append(name).Append(" = {}\n\n");
        }
    }

    private static void Class(StringBuilder sb, ScriptApi api, ScriptClass c, string? note)
    {
        var summary = api.Docs.Summary(c.Type);
        Comment(sb, note == null ? summary : summary == null ? note : summary + " " + note);
        sb.Append("---@class ").Append(c.FullName);
        if (c.Base != null) sb.Append(" : ").Append(ClassNaming.FullName(c.Base));
        sb.Append('\n');
        foreach (var m in c.Members.Where(m => m.Kind == ScriptMemberKind.Property && LuaTypes.IsIdentifier(m.Name)))
        {
            sb.Append("---@field ").Append(m.Name).Append(' ').Append(LuaTypes.Name(m.ValueType!)).Append(" # ").Append(Access(m));
            var s = ScriptApi.PropertyOf(c, m) is { } p ? api.Docs.Summary(p) : null;
            if (s != null) sb.Append(". ").Append(OneLine(s));
            sb.Append('\n');
        }
        sb.Append(c.FullName).Append(" = {}\n");
        foreach (var (name, members) in ScriptApi.Grouped(c))
        {
            var first = members[0];
            if (!LuaTypes.IsIdentifier(name))
            {
                // compiler-made members (a record's clone) are registered under names only an index reaches
                sb.Append("-- ").Append(c.FullName).Append("[\"").Append(name).Append("\"] is registered too.\n");
                continue;
            }
            switch (first.Kind)
            {
                case ScriptMemberKind.Method:
                case ScriptMemberKind.Constructor:
                    Function(sb, api, c, name, members);
                    break;
                case ScriptMemberKind.Delegate:
                    Comment(sb, "Makes a " + first.ValueType!.Name + " of a script function." + (api.Docs.Summary(first.ValueType) is { } ds ? " " + ds : ""));
                    sb.Append("---@param fn ").Append(LuaTypes.Name(first.ValueType)).Append('\n');
                    sb.Append("---@return ").Append(ClassNaming.FullName(first.ValueType)).Append('\n');
                    sb.Append("function ").Append(c.FullName).Append('.').Append(name).Append("(fn) end\n");
                    break;
            }
        }
        sb.Append('\n');
    }

    private static void Function(StringBuilder sb, ScriptApi api, ScriptClass c, string name, IReadOnlyList<ScriptMember> members)
    {
        var overloads = members.SelectMany(m => m.Overloads).ToList();
        bool isCtor = members[0].Kind == ScriptMemberKind.Constructor;
        bool isStatic = isCtor || members.All(m => m.IsStatic);
        var main = overloads.OrderByDescending(o => o.GetParameters().Length).FirstOrDefault();
        Comment(sb, main == null ? null : api.Docs.Summary(main));
        if (main != null)
        {
            foreach (var p in main.GetParameters())
            {
                sb.Append("---@param ").Append(LuaTypes.Identifier(p.Name)).Append(p.IsOptional || p.HasDefaultValue ? "? " : " ").Append(LuaTypes.Param(p));
                if (api.Docs.Param(main, p.Name!) is { } pd) sb.Append(' ').Append(OneLine(pd));
                sb.Append('\n');
            }
        }
        var result = isCtor ? c.FullName : main is MethodInfo mi && mi.ReturnType != typeof(void) ? LuaTypes.Name(mi.ReturnType) : null;
        if (result != null)
        {
            sb.Append("---@return ").Append(result);
            if (main != null && !isCtor && api.Docs.Returns(main) is { } rd) sb.Append(" # ").Append(OneLine(rd));
            sb.Append('\n');
        }
        foreach (var o in overloads.Where(o => o != main))
        {
            sb.Append("---@overload fun(");
            sb.Append(string.Join(", ", o.GetParameters().Select(p => LuaTypes.Identifier(p.Name) + (p.IsOptional || p.HasDefaultValue ? "?" : "") + ": " + LuaTypes.Param(p))));
            sb.Append(')');
            var r = isCtor ? c.FullName : o is MethodInfo om && om.ReturnType != typeof(void) ? LuaTypes.Name(om.ReturnType) : null;
            if (r != null) sb.Append(": ").Append(r);
            sb.Append('\n');
        }
        // the value-type constructor without arguments, which C# gives every struct
        if (isCtor && c.Type.IsValueType && !overloads.Any(o => o.GetParameters().Length == 0) && main != null)
            sb.Append("---@overload fun(): ").Append(c.FullName).Append('\n');
        sb.Append("function ").Append(c.FullName).Append(isStatic ? "." : ":").Append(name).Append('(');
        sb.Append(string.Join(", ", (main?.GetParameters() ?? Array.Empty<ParameterInfo>()).Select(p => LuaTypes.Identifier(p.Name))));
        sb.Append(") end\n");
    }

    public static string Access(ScriptMember m) =>
        (m.IsStatic ? "static, " : "") + (m.CanRead && m.CanWrite ? "read-write" : m.CanRead ? "read-only" : "write-only");

    private static void Comment(StringBuilder sb, string? text)
    {
        if (text != null) sb.Append("---").Append(OneLine(text)).Append('\n');
    }

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');
}
