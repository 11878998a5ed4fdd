/*
 * Turns runtime types into compiler symbols, hands them to the generator's collectors, and turns
 * the resulting models back into reflection types and members for the writers. Of and Enums are
 * the entry points: Symbol takes each Type across, RegistrationWriter or EnumModel collects, and
 * TypeOf and Method bring the results back. Both directions pair types by assembly name and
 * metadata name, and a type or method without a counterpart throws instead of being left out. The
 * collector's order is kept, which ScriptApi.Build relies on when it skips the registered classes
 * to find the reached ones.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Generator;

namespace Bramble.Gen;

/// <summary>
/// The script surface as the registration generator sees it: its own model (ClassModel, read from
/// compiler symbols of the assemblies this process runs) handed to the writers as the C# members
/// behind each class, so that the reference documents exactly what the build registers.
/// </summary>
public static class ModelSurface
{
    /// <summary>
    /// Built on first use and then shared, because symbols from separate compilations do not
    /// compare equal. The references are kept beside the compilation since it finds an assembly
    /// symbol only by a reference it was created with.
    /// </summary>
    private static readonly Lazy<(CSharpCompilation Compilation, Dictionary<string, MetadataReference> ByName)> Symbols = new(Load);

    private static (CSharpCompilation, Dictionary<string, MetadataReference>) Load()
    {
        var paths = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Concat(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && a.Location.Length > 0).Select(a => a.Location))
            .Distinct(StringComparer.Ordinal);
        // One reference per simple file name, and the first path wins, so a platform assembly goes
        // before a loaded copy elsewhere. Symbol looks up by assembly name, so this relies on the
        // file being named after its assembly.
        var byName = new Dictionary<string, MetadataReference>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            var name = Path.GetFileNameWithoutExtension(p);
            if (!byName.ContainsKey(name)) byName[name] = MetadataReference.CreateFromFile(p);
        }
        return (CSharpCompilation.Create("script-surface", references: byName.Values), byName);
    }

    /// <summary>The classes and their registered bases, then (with <paramref name="followNamed"/>) the classes their members bring, as the generator collects them.</summary>
    public static IReadOnlyList<ScriptClass> Of(IEnumerable<Type> types, bool followNamed = false) =>
        RegistrationWriter.Collect(types.Select(t => (INamedTypeSymbol)Symbol(t)), followNamed).Select(Describe).ToList();

    /// <summary>The <c>[ScriptEnum]</c> tables the registrations class <paramref name="owner"/> opens, as the generator collects them, each with its enumeration.</summary>
    public static IReadOnlyList<(Type Type, EnumModel Model)> Enums(Type owner) =>
        EnumModel.Collect((INamedTypeSymbol)Symbol(owner)).Select(e => (TypeOf(e.Type), e)).ToList();

    private static ScriptClass Describe(ClassModel c)
    {
        var type = TypeOf(c.Type);
        var members = new List<ScriptMember>();
        foreach (var p in c.Properties)
            members.Add(new ScriptMember(p.Name, ScriptMemberKind.Property, p.IsStatic, p.CanRead, p.CanWrite, TypeOf(p.Type), Array.Empty<MethodBase>()));
        foreach (var f in c.Functions)
        {
            // A delegate converter carries its delegate type and no overloads. Constructors share
            // one New member, while each method overload gets its own, since its return type and
            // staticness may differ; ScriptApi.Grouped joins them again by name.
            if (f.DelegateType != null)
                members.Add(new ScriptMember(f.Name, ScriptMemberKind.Delegate, true, false, false, TypeOf(f.DelegateType), Array.Empty<MethodBase>()));
            else if (f.IsConstructor)
                members.Add(new ScriptMember("New", ScriptMemberKind.Constructor, true, false, false, type, f.Members.Select(m => Method(type, m)).ToArray()));
            else
                foreach (var m in f.Members)
                {
                    var mi = (MethodInfo)Method(type, m);
                    members.Add(new ScriptMember(m.Name, ScriptMemberKind.Method, m.IsStatic, false, false, mi.ReturnType, new MethodBase[] { mi }));
                }
        }
        return new ScriptClass(type, c.Module, c.Name, c.FullName, c.Base == null ? null : TypeOf(c.Base), members);
    }

    // ---- between reflection and symbols ----

    private static ITypeSymbol Symbol(Type t)
    {
        var (compilation, byName) = Symbols.Value;
        if (t.IsArray) return compilation.CreateArrayTypeSymbol(Symbol(t.GetElementType()!), t.GetArrayRank());
        if (t.IsConstructedGenericType)
        {
            // Reflection lists a nested type's arguments flat, outermost first, while symbols hold
            // them per nesting level. So the chain is walked from the outside in, each level
            // taking as many as its arity: for Dictionary<string, int>.Enumerator, Dictionary
            // takes both and Enumerator none.
            var args = new Queue<ITypeSymbol>(t.GetGenericArguments().Select(Symbol));
            var def = (INamedTypeSymbol)Symbol(t.GetGenericTypeDefinition());
            var chain = new List<INamedTypeSymbol>();
            for (var d = def; d != null; d = d.ContainingType) chain.Insert(0, d);
            INamedTypeSymbol? made = null;
            foreach (var d in chain)
            {
                var open = made == null ? d : made.GetTypeMembers(d.Name, d.Arity).Single();
                made = d.Arity == 0 ? open : open.Construct(Enumerable.Range(0, d.Arity).Select(_ => args.Dequeue()).ToArray());
            }
            return made!;
        }
        var name = t.Assembly.GetName().Name!;
        if (!byName.TryGetValue(name, out var reference) || compilation.GetAssemblyOrModuleSymbol(reference) is not IAssemblySymbol assembly)
            throw new InvalidOperationException("no metadata for the assembly of " + t);
        return assembly.GetTypeByMetadataName(t.FullName!) ?? throw new InvalidOperationException("no symbol for " + t);
    }

    private static Type TypeOf(ITypeSymbol s)
    {
        // MakeArrayType(1) would give T[*], a different type from T[], and the parameter
        // comparison in Method would then fail.
        if (s is IArrayTypeSymbol a) return a.Rank == 1 ? TypeOf(a.ElementType).MakeArrayType() : TypeOf(a.ElementType).MakeArrayType(a.Rank);
        var n = (INamedTypeSymbol)s;
        var assembly = Assembly.Load(new AssemblyName(n.ContainingAssembly.Identity.Name));
        var def = assembly.GetType(TypeRules.MetadataName(n.OriginalDefinition), throwOnError: true)!;
        var args = new List<Type>();
        // Walks outwards and inserts in front, giving the flat, outermost-first list
        // MakeGenericType expects.
        for (var c = n; c != null; c = c.ContainingType) args.InsertRange(0, c.TypeArguments.Select(TypeOf));
        return args.Count == 0 ? def : def.MakeGenericType(args.ToArray());
    }

    private static MethodBase Method(Type owner, IMethodSymbol m)
    {
        var ps = m.Parameters.Select(p => TypeOf(p.Type)).ToArray();
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        IEnumerable<MethodBase> candidates = m.MethodKind == MethodKind.Constructor
            ? owner.GetConstructors()
            : owner.GetMethods(declared).Where(x => x.Name == m.Name && !x.IsGenericMethodDefinition);
        // Parameter types must match exactly and in order, which tells overloads apart.
        // DeclaredOnly keeps inherited methods of the same name out.
        return candidates.FirstOrDefault(x => x.GetParameters().Select(p => p.ParameterType).SequenceEqual(ps))
            ?? throw new InvalidOperationException("no method " + owner + "." + m.Name + " of the model");
    }
}
