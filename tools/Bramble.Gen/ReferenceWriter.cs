using System.Reflection;
using System.Text;
using Pelloran.Bramble.Binding;

namespace Bramble.Gen;

/// <summary>Writes docs/script-api.md: every registered class with its members, calling forms, access and summaries.</summary>
public static class ReferenceWriter
{
    public static string Write(ScriptApi api, string command, string annotationPath)
    {
        var sb = new StringBuilder();
        sb.Append("# Script API reference\n\n");
        sb.Append("Generated from the classes the script host registers by `").Append(command).Append("`; do not edit. ");
        sb.Append("The same command writes the language-server annotation file `").Append(annotationPath).Append("` (point the Lua language server's workspace library at its folder).\n\n");
        sb.Append("When to regenerate: after changing anything scripts reach (a class in `LuaBinder.Types`, a public member of one of our classes that scripts reach, or its `///` summary), run `")
          .Append(command).Append("` (or `dotnet run --project tools/Bramble.Gen`) from the repository root and commit both files; a test (`ScriptApiTests` in tests/Loomkit.Cli.Tests) fails while they are stale. ")
          .Append("On a merge conflict in either file, take either side and regenerate; never merge them by hand.\n\n");
        sb.Append("""
            How scripts call the shell:
            - A class is a table under its module path (`Pelloran.Loomkit.TimerManager`); a few live at the root (`AppConst`). Objects are called with a colon (`obj:Method(a, b)`), static functions and `New` with a dot.
            - A function may have several forms: its C# overloads, and a shorter form for each trailing optional argument left out. The form is chosen by the number of arguments, then by their types; when none fits, the call fails with "invalid arguments to method: Class.Name" ("invalid arguments to ctor method: Class.New" for constructors).
            - Properties and fields read and write as fields. Writing a read-only one, reading a write-only one, or writing a name an object does not have is a script error that names the property and the class.
            - Numbers: `integer` parameters take numbers whose truncation fits the C# type. `fun(...)` parameters take a script function; its arguments are given where the C# signature knows them. Vectors, colors and rectangles cross as the value tables `Vector2`, `Vector3`, `Color`, `Rect` (`{x, y}`, `{x, y, z}`, `{r, g, b, a}`, `{x, y, width, height}`); arrays and lists as sequences, dictionaries as tables (copies).
            - Registering a class registers its bases (generic ones under flattened names such as `ComponentSingleton_Pelloran_Loomkit_StartupManager`). The classes under "Classes reached through values" are not in the registered list: each is registered when the first object of it reaches a script, and its class table exists from then on.


            """);

        sb.Append("## Registered classes\n\n| class | base | summary |\n|---|---|---|\n");
        foreach (var c in api.Registered) Row(sb, api, c);
        sb.Append("\n## Classes reached through values\n\n| class | base | summary |\n|---|---|---|\n");
        foreach (var c in api.Reached) Row(sb, api, c);
        if (api.Opaque.Count > 0)
        {
            sb.Append("\nOther .NET types that members name (scripts hold them as objects; their members are not listed): ");
            sb.Append(string.Join(", ", api.Opaque.Select(t => "`" + CsName(t) + "`"))).Append(".\n");
        }
        sb.Append('\n');

        foreach (var c in api.Registered) Class(sb, api, c);
        foreach (var c in api.Reached) Class(sb, api, c);
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, ScriptApi api, ScriptClass c)
    {
        sb.Append("| [").Append(c.FullName).Append("](#").Append(Anchor(c.FullName)).Append(") | ");
        sb.Append(c.Base == null ? "" : "`" + ClassNaming.FullName(c.Base) + "`").Append(" | ");
        sb.Append(Cell(api.Docs.Summary(c.Type))).Append(" |\n");
    }

    // The heading anchors Markdown renderers make: lower case, dots and other punctuation dropped.
    private static string Anchor(string heading) =>
        new string(heading.ToLowerInvariant().Where(ch => char.IsLetterOrDigit(ch) || ch == '_' || ch == '-').ToArray());

    private static void Class(StringBuilder sb, ScriptApi api, ScriptClass c)
    {
        sb.Append("## ").Append(c.FullName).Append("\n\n");
        if (api.Docs.Summary(c.Type) is { } s) sb.Append(s).Append("\n\n");
        sb.Append("C# `").Append(CsName(c.Type)).Append('`');
        if (c.Base != null) sb.Append("; base `").Append(ClassNaming.FullName(c.Base)).Append('`');
        if (c.Type.IsEnum) sb.Append("; an enumeration: its values are numbers");
        if (c.Type.IsInterface) sb.Append("; an interface: a value of it reaches scripts as an object of its own class, which has these members when that class declares them");
        sb.Append(".\n\n");
        if (c.Members.Count == 0)
        {
            sb.Append("No members of its own.\n\n");
            return;
        }
        sb.Append("| member | kind | forms or type | summary |\n|---|---|---|---|\n");
        foreach (var (name, members) in ScriptApi.Grouped(c))
        {
            var first = members[0];
            sb.Append("| `").Append(name).Append("` | ");
            switch (first.Kind)
            {
                case ScriptMemberKind.Property:
                    sb.Append(first.IsStatic ? "static " : "").Append(first.CanRead && first.CanWrite ? "read-write" : first.CanRead ? "read-only" : "write-only");
                    sb.Append(" | `").Append(Code(LuaTypes.Name(first.ValueType!))).Append("` | ");
                    sb.Append(Cell(ScriptApi.PropertyOf(c, first) is { } p ? api.Docs.Summary(p) : null));
                    break;
                case ScriptMemberKind.Delegate:
                    sb.Append("delegate converter | `").Append(c.FullName).Append('.').Append(name).Append("(fn: ").Append(Code(LuaTypes.Name(first.ValueType!))).Append(")` | ");
                    sb.Append(Cell("Makes a " + first.ValueType!.Name + " of a script function." + (api.Docs.Summary(first.ValueType) is { } ds ? " " + ds : "")));
                    break;
                default:
                    bool isCtor = first.Kind == ScriptMemberKind.Constructor;
                    bool isStatic = isCtor || members.All(m => m.IsStatic);
                    sb.Append(isCtor ? "constructor" : isStatic ? "static function" : "method").Append(" | ");
                    var forms = ScriptApi.Forms(members).Select(f => Form(c, name, f.Method, f.Count, isStatic)).ToList();
                    if (isCtor && c.Type.IsValueType && !members.SelectMany(m => m.Overloads).Any(o => o.GetParameters().Length == 0))
                        forms.Insert(0, "`" + c.FullName + ".New()`");
                    sb.Append(string.Join("<br>", forms)).Append(" | ");
                    var main = members.SelectMany(m => m.Overloads).OrderByDescending(o => o.GetParameters().Length).FirstOrDefault();
                    sb.Append(Cell(main == null ? null : api.Docs.Summary(main)));
                    break;
            }
            sb.Append(" |\n");
        }
        sb.Append('\n');
    }

    private static string Form(ScriptClass c, string name, MethodBase m, int count, bool isStatic)
    {
        var ps = m.GetParameters().Take(count).Select(p => LuaTypes.Identifier(p.Name) + ": " + LuaTypes.Param(p));
        var call = (isStatic ? c.FullName + "." : "obj:") + name + "(" + string.Join(", ", ps) + ")";
        var result = m is MethodInfo mi ? (mi.ReturnType == typeof(void) ? null : LuaTypes.Name(mi.ReturnType)) : c.FullName;
        return "`" + Code(call + (result == null ? "" : " → " + result)) + "`";
    }

    // List`1[[System.Int32, ...]] reads as List<Int32>.
    public static string CsName(Type t)
    {
        var name = t.IsNested ? CsName(t.DeclaringType!) + "." + t.Name : (t.Namespace == null ? "" : t.Namespace + ".") + t.Name;
        int tick = name.IndexOf('`');
        if (!t.IsConstructedGenericType || tick < 0) return name;
        return name[..tick] + "<" + string.Join(", ", t.GetGenericArguments().Select(a => a.Name)) + ">";
    }

    // Inside a table cell a bar would end the cell.
    private static string Code(string s) => s.Replace("|", "\\|");

    private static string Cell(string? s) => s == null ? "" : s.Replace("|", "\\|").Replace('\n', ' ');
}
