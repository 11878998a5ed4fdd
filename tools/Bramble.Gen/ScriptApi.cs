using System.Reflection;
using Pelloran.Bramble;
using Pelloran.Bramble.Binding;

namespace Bramble.Gen;

/// <summary>
/// The script surface to document: the registered classes with their bases, the classes of our own
/// assemblies that values bring to scripts (registered when the first such object crosses), and the
/// other types named (declared without members).
/// </summary>
public sealed class ScriptApi
{
    public IReadOnlyList<ScriptClass> Registered { get; }
    public IReadOnlyList<ScriptClass> Reached { get; }
    public IReadOnlyList<Type> Opaque { get; }
    public IReadOnlyList<Type> Delegates { get; }
    public XmlDocs Docs { get; } = new();

    /// <summary>The enumerations scripts see as global tables (<c>[ScriptEnum]</c>), by script name.</summary>
    public IReadOnlyList<(Type Type, Pelloran.Bramble.Generator.EnumModel Model)> Enums { get; private init; } = Array.Empty<(Type, Pelloran.Bramble.Generator.EnumModel)>();

    private ScriptApi(List<ScriptClass> registered, List<ScriptClass> reached, List<Type> opaque, List<Type> delegates)
    {
        Registered = registered;
        Reached = reached;
        Opaque = opaque;
        Delegates = delegates;
    }

    public IEnumerable<ScriptClass> Classes => Registered.Concat(Reached);

    /// <summary>
    /// Describes the registered types and the classes of the same assemblies their members bring
    /// (as the registration generator collects both); the other types named are listed without members.
    /// With <paramref name="registrations"/> (the <c>[GenerateRegistrations]</c> class), also the enumeration tables it opens.
    /// </summary>
    public static ScriptApi Build(IReadOnlyList<Type> registered, Type? registrations = null)
    {
        var classes = ModelSurface.Of(registered).ToList();
        var all = ModelSurface.Of(registered, followNamed: true);
        var reached = all.Skip(classes.Count).ToList();
        var known = all.Select(c => c.Type).ToHashSet();
        var opaque = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var delegates = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var c in all)
        {
            foreach (var t in Named(c))
            {
                if (known.Contains(t)) continue;
                if (typeof(Delegate).IsAssignableFrom(t)) delegates.TryAdd(ClassNaming.FullName(t), t);
                else opaque.TryAdd(ClassNaming.FullName(t), t);
            }
            foreach (var m in c.Members.Where(m => m.Kind == ScriptMemberKind.Delegate))
                delegates.TryAdd(ClassNaming.FullName(m.ValueType!), m.ValueType!);
        }
        reached.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return new ScriptApi(classes, reached, opaque.Values.ToList(), delegates.Values.ToList())
        {
            Enums = registrations == null ? Array.Empty<(Type, Pelloran.Bramble.Generator.EnumModel)>() : ModelSurface.Enums(registrations),
        };
    }

    /// <summary>The class types a class's members name: its base, values, parameters, results, inside lists and callbacks.</summary>
    private static IEnumerable<Type> Named(ScriptClass c)
    {
        var found = new List<Type>();
        if (c.Base != null) found.Add(c.Base);
        foreach (var m in c.Members)
        {
            if (m.Kind == ScriptMemberKind.Delegate)
            {
                var invoke = m.ValueType!.GetMethod("Invoke")!;
                foreach (var p in invoke.GetParameters()) LuaTypes.Name(p.ParameterType, found.Add);
                LuaTypes.Name(invoke.ReturnType, found.Add);
                continue;
            }
            if (m.ValueType != null && m.Kind != ScriptMemberKind.Constructor) LuaTypes.Name(m.ValueType, found.Add);
            foreach (var o in m.Overloads)
                foreach (var p in o.GetParameters()) LuaTypes.Name(p.ParameterType, found.Add);
        }
        return found;
    }

    /// <summary>The C# property or field behind a registered property.</summary>
    public static MemberInfo? PropertyOf(ScriptClass c, ScriptMember m)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return (MemberInfo?)c.Type.GetProperty(m.Name, declared) ?? c.Type.GetField(m.Name, declared);
    }

    /// <summary>The members grouped as scripts call them: one entry per function name (its overloads together), one per property.</summary>
    public static IEnumerable<(string Name, IReadOnlyList<ScriptMember> Members)> Grouped(ScriptClass c) =>
        c.Members.GroupBy(m => (m.Name, Property: m.Kind == ScriptMemberKind.Property)).Select(g => (g.Key.Name, (IReadOnlyList<ScriptMember>)g.ToList()));

    /// <summary>Every overload, and for those with optional parameters every shorter call, as (method, parameter count).</summary>
    public static IEnumerable<(MethodBase Method, int Count)> Forms(IEnumerable<ScriptMember> members)
    {
        foreach (var m in members)
            foreach (var o in m.Overloads)
            {
                var ps = o.GetParameters();
                int required = ps.Count(p => !p.IsOptional && !p.HasDefaultValue);
                for (int n = required; n <= ps.Length; n++) yield return (o, n);
            }
    }
}
