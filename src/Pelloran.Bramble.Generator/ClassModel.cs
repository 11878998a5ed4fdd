/*
 * Builds, from a Roslyn type symbol, the list of functions and properties that scripts get for
 * that type. The ClassModel constructor does the work in order: properties, fields, method groups,
 * constructors, then nested delegates. Names taken by properties and fields are collected first
 * because the method filter leaves them out. FormsOf expands a method into its callable argument
 * counts and Order sorts the result, while TypeRules decides which types can be passed.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Pelloran.Bramble.Generator;

/// <summary>
/// What registering a C# type gives scripts, read from its public members: one function per
/// method name with its forms in the order they are tried, getters and setters per property or
/// field, <c>New</c> for constructors, and a converter per nested delegate type.
/// </summary>
public sealed class ClassModel
{
    /// <summary>
    /// Compared by name alone, so an overload such as a typed Equals is left out as well.
    /// </summary>
    private static readonly HashSet<string> ObjectMembers = new() { "ToString", "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone" };

    public INamedTypeSymbol Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    /// <summary>
    /// Null when the base is object or ValueType, or when TypeRules says it cannot be bound.
    /// </summary>
    public INamedTypeSymbol? Base { get; }
    public List<FunctionModel> Functions { get; } = new();
    public List<PropertyModel> Properties { get; } = new();

    /// <summary>A script function: the forms of a method group or of the constructors, or a delegate converter.</summary>
    public sealed class FunctionModel
    {
        public FunctionModel(string name, string label, string error, List<Form> forms, INamedTypeSymbol? delegateType, List<IMethodSymbol> members)
        {
            Name = name;
            Label = label;
            Error = error;
            Forms = forms;
            DelegateType = delegateType;
            Members = members;
        }

        public string Name { get; }
        public string Label { get; }
        public string Error { get; }
        /// <summary>
        /// Sorted by Order for methods and constructors; empty for a delegate converter.
        /// </summary>
        public List<Form> Forms { get; }
        /// <summary>
        /// Set only for a delegate converter, which is how it differs from the other functions.
        /// </summary>
        public INamedTypeSymbol? DelegateType { get; }

        /// <summary>Whether this is <c>New</c>, the constructors (and a struct's default).</summary>
        public bool IsConstructor { get; set; }

        /// <summary>The methods or constructors behind the function, in declaration order.</summary>
        public List<IMethodSymbol> Members { get; }
    }

    /// <summary>A property, field or constant.</summary>
    public sealed class PropertyModel
    {
        public PropertyModel(string name, string label, ITypeSymbol type, bool isStatic, bool canRead, bool canWrite, ISymbol member)
        {
            Name = name;
            Label = label;
            Type = type;
            IsStatic = isStatic;
            CanRead = canRead;
            CanWrite = canWrite;
            Member = member;
        }

        public string Name { get; }
        public string Label { get; }
        public ITypeSymbol Type { get; }
        public bool IsStatic { get; }
        public bool CanRead { get; }
        public bool CanWrite { get; }
        public ISymbol Member { get; }
        /// <summary>
        /// Cuts the label at its last dot, the one AddProperty put before the name: Game.Hero.hp
        /// becomes Game.Hero.get_hp. Names with dots of their own are refused by Hidden, so the cut
        /// falls in the right place.
        /// </summary>
        public string GetError => "invalid arguments to method: " + Label.Substring(0, Label.LastIndexOf('.')) + ".get_" + Name;
        public string SetError => "invalid arguments to method: " + Label.Substring(0, Label.LastIndexOf('.')) + ".set_" + Name;
    }

    /// <summary>One callable shape: a method or constructor taking its first <see cref="Count"/> parameters (null: a struct's default).</summary>
    public sealed class Form
    {
        public Form(IMethodSymbol? member, int count, INamedTypeSymbol declaringType)
        {
            Member = member;
            Count = count;
            DeclaringType = declaringType;
        }

        public IMethodSymbol? Member { get; }
        public int Count { get; }
        /// <summary>
        /// Held separately because a struct's default form has no Member to ask.
        /// </summary>
        public INamedTypeSymbol DeclaringType { get; }
        /// <summary>
        /// False for constructors, static methods and the null member of a struct's default.
        /// </summary>
        public bool HasSelf => Member is { MethodKind: MethodKind.Ordinary, IsStatic: false };
        /// <summary>
        /// An instance method receives its object as an extra Lua argument, so one with two
        /// parameters counts 3, the same as a static method with three. Rank then settles their
        /// order.
        /// </summary>
        public int LuaCount => Count + (HasSelf ? 1 : 0);
        public IReadOnlyList<IParameterSymbol> Parameters => Member?.Parameters ?? (IReadOnlyList<IParameterSymbol>)new IParameterSymbol[0];
        /// <summary>
        /// Sums only the parameters this form takes, so omitted optional ones do not affect it. The
        /// lower sum is tried first.
        /// </summary>
        public int Rank => Parameters.Take(Count).Sum(p => TypeRules.Rank(p.Type));
    }

    public ClassModel(INamedTypeSymbol t)
    {
        Type = t;
        Module = TypeRules.Module(t);
        Name = TypeRules.Name(t);
        FullName = TypeRules.FullName(t);
        var b = t.BaseType;
        Base = b != null && b.SpecialType != SpecialType.System_Object && b.SpecialType != SpecialType.System_ValueType && TypeRules.IsBindable(b) ? b : null;
        // GetMembers returns only what the type itself declares; inherited members are not in this
        // model, and Base points to where they may be found.
        var members = t.GetMembers();

        var propertyNames = new HashSet<string>();
        foreach (var p in members.OfType<IPropertySymbol>())
        {
            // Each accessor is judged by its own accessibility, so a public property with a
            // private setter becomes read-only.
            var get = Public(p.GetMethod);
            var set = Public(p.SetMethod);
            if (get == null && set == null) continue;
            if (p.IsIndexer || p.Parameters.Length > 0 || !TypeRules.CanPass(p.Type, p.RefKind) || Hidden(p)) continue;
            // The check above ensures that at least one accessor is present, which makes the
            // null-forgiving operator valid.
            AddProperty(p.Name, p.Type, (get ?? set)!.IsStatic, get != null, set != null, p);
            propertyNames.Add(p.Name);
        }
        foreach (var f in members.OfType<IFieldSymbol>())
        {
            // Implicitly declared fields are the compiler's own, such as the storage of an
            // automatic property.
            if (f.DeclaredAccessibility != Accessibility.Public || f.IsImplicitlyDeclared || !TypeRules.CanPass(f.Type, f.RefKind) || Hidden(f)) continue;
            // A constant is reached through the type and cannot be written, so it is modelled as
            // static and read-only.
            if (f.IsConst) AddProperty(f.Name, f.Type, true, true, false, f);
            else AddProperty(f.Name, f.Type, f.IsStatic, true, !f.IsReadOnly, f);
            propertyNames.Add(f.Name);
        }

        // One parameter that cannot be passed, even an optional one, drops that overload; other
        // overloads of the same name stay.
        var groups = members.OfType<IMethodSymbol>()
            .Where(m => m.MethodKind == MethodKind.Ordinary && m.DeclaredAccessibility == Accessibility.Public && !m.IsGenericMethod
                        && !ObjectMembers.Contains(m.Name) && !Hidden(m) && !propertyNames.Contains(m.Name)
                        && m.Parameters.All(p => TypeRules.CanPass(p.Type, p.RefKind))
                        && (m.ReturnsVoid || TypeRules.CanPass(m.ReturnType, m.RefKind)))
            .GroupBy(m => m.Name);
        foreach (var g in groups)
        {
            var label = FullName + "." + g.Key;
            // The forms of all overloads go into one sorted list, so a short form of one method
            // may come before the full form of another.
            Functions.Add(new FunctionModel(g.Key, label, "invalid arguments to method: " + label, Order(g.SelectMany(m => FormsOf(m, t))), null, g.ToList()));
        }

        // Abstract and static types, and those deriving from the component type, get no New
        // function.
        bool constructible = !t.IsAbstract && !t.IsStatic && !TypeRules.DerivesFrom(t, TypeRules.Component);
        if (constructible)
        {
            var ctors = Constructors(t).Where(c => !Hidden(c) && c.Parameters.All(p => TypeRules.CanPass(p.Type, p.RefKind))).ToList();
            var forms = ctors.SelectMany(c => FormsOf(c, t)).ToList();
            // A struct can be created without arguments even when it declares no such constructor,
            // so a form with a null member stands for its default value.
            if (t.IsValueType && !ctors.Any(c => c.Parameters.Length == 0)) forms.Insert(0, new Form(null, 0, t));
            // A class whose constructors are all private or filtered out gets no New at all.
            if (forms.Count > 0)
            {
                var label = FullName + ".New";
                Functions.Add(new FunctionModel("New", label, "invalid arguments to ctor method: " + label, Order(forms), null, ctors) { IsConstructor = true });
            }
        }

        bool generic = false;
        // Walks outwards because a type nested in a generic one depends on the outer type
        // parameters even when it declares none itself.
        for (var c = t; c != null; c = c.ContainingType) generic |= c.IsGenericType;
        foreach (var nested in t.GetTypeMembers())
        {
            if (nested.DeclaredAccessibility != Accessibility.Public || nested.TypeKind != TypeKind.Delegate || generic || nested.IsGenericType) continue;
            var label = FullName + "." + nested.Name;
            // A converter has no overloads to choose from, so its forms and members are empty and
            // the delegate type carries the information.
            Functions.Add(new FunctionModel(nested.Name, label, "invalid arguments to method: " + label, new List<Form>(), nested, new List<IMethodSymbol>()));
        }
    }

    /// <summary>The public constructors as the runtime lists them (a struct's implicit default is none).</summary>
    public static IEnumerable<IMethodSymbol> Constructors(INamedTypeSymbol t) =>
        t.InstanceConstructors.Where(c => c.DeclaredAccessibility == Accessibility.Public && !(t.IsValueType && c.IsImplicitlyDeclared && c.Parameters.Length == 0));

    /// <summary>
    /// Turns a missing or non-public accessor into null, so that callers need only one test.
    /// </summary>
    private static IMethodSymbol? Public(IMethodSymbol? m) => m != null && m.DeclaredAccessibility == Accessibility.Public ? m : null;

    // Marked out of scripts' reach, or made by the compiler (a record's <Clone>$, Deconstruct): not a script name.
    private static bool Hidden(ISymbol m) =>
        TypeRules.HasAttribute(m, TypeRules.ScriptHidden)
        || TypeRules.HasAttribute(m, TypeRules.CompilerGenerated)
        || (m is IMethodSymbol { MethodKind: MethodKind.Ordinary, IsImplicitlyDeclared: true })
        || (!(m is IMethodSymbol { MethodKind: MethodKind.Constructor }) && !IsIdentifier(m.Name));

    /// <summary>
    /// Only ASCII letters, digits and underscore pass, and not a digit first, so a valid C# name
    /// such as größe is refused. The length test comes first because name[0] would fail on an empty
    /// string.
    /// </summary>
    public static bool IsIdentifier(string name) =>
        name.Length > 0 && (IsAsciiLetter(name[0]) || name[0] == '_') && name.All(c => IsAsciiLetter(c) || (c >= '0' && c <= '9') || c == '_');

    private static bool IsAsciiLetter(char c) => (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');

    // Forms of equal count are tried from the most specific.
    private static List<Form> Order(IEnumerable<Form> forms) => forms.OrderBy(f => f.LuaCount).ThenBy(f => f.Rank).ToList();

    // Optional parameters make a form for every count from the required ones up.
    private static IEnumerable<Form> FormsOf(IMethodSymbol m, INamedTypeSymbol owner)
    {
        var ps = m.Parameters;
        // For M(int a, int b = 1, int c = 2) this is 1, and the loop yields forms of 1, 2 and 3
        // parameters. Without optional parameters it yields exactly one.
        int required = ps.Count(p => !p.IsOptional && !p.HasExplicitDefaultValue);
        for (int n = required; n <= ps.Length; n++) yield return new Form(m, n, owner);
    }

    /// <summary>
    /// The single way into Properties, so the rule for structs below covers properties and fields
    /// alike; static members of a struct stay writable.
    /// </summary>
    private void AddProperty(string name, ITypeSymbol type, bool isStatic, bool canRead, bool canWrite, ISymbol member)
    {
        // a boxed struct is a copy: writing into it would be lost
        if (!isStatic && Type.IsValueType) canWrite = false;
        Properties.Add(new PropertyModel(name, FullName + "." + name, type, isStatic, canRead, canWrite, member));
    }
}
