using System.Reflection;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// What registering a C# type gives scripts, read from its public members by reflection: one
/// function per method name with its forms in the order they are tried, getters and setters per
/// property or field, <c>New</c> for constructors, and a converter per nested delegate type; what
/// the script reference documents (the registrations themselves are generated at build time).
/// </summary>
internal sealed class ClassPlan
{
    private static readonly HashSet<string> ObjectMembers = new() { "ToString", "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone" };

    public Type Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    public Type? Base { get; }
    public List<FunctionPlan> Functions { get; } = new();
    public List<PropertyPlan> Properties { get; } = new();

    /// <summary>What the reference and the annotation file say about each member.</summary>
    public List<ScriptMember> Docs { get; } = new();

    /// <summary>A script function: the forms of a method group or of the constructors, or a delegate converter.</summary>
    public sealed record FunctionPlan(string Name, string Label, string Error, List<Form> Forms, Type? DelegateType);

    /// <summary>A property, field or constant; <see cref="Constant"/> holds a constant's value.</summary>
    public sealed record PropertyPlan(string Name, string Label, Type Type, bool IsStatic, bool CanRead, bool CanWrite, MemberInfo? Member, object? Constant)
    {
        public string GetError => "invalid arguments to method: " + Label[..Label.LastIndexOf('.')] + ".get_" + Name;
        public string SetError => "invalid arguments to method: " + Label[..Label.LastIndexOf('.')] + ".set_" + Name;
    }

    /// <summary>One callable shape: a method or constructor taking its first <see cref="Count"/> parameters (null: a struct's default).</summary>
    public sealed record Form(MethodBase? Member, int Count, Type DeclaringType)
    {
        public bool HasSelf => Member is MethodInfo { IsStatic: false };
        public int LuaCount => Count + (HasSelf ? 1 : 0);
        public ParameterInfo[] Parameters => Member?.GetParameters() ?? Array.Empty<ParameterInfo>();
        public int Rank => Parameters.Take(Count).Sum(p => ExpressionCodec.Rank(p.ParameterType));
    }

    public static bool IsBindable(Type t) =>
        !t.IsGenericTypeDefinition && !t.IsPointer && !t.IsByRef && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object);

    public ClassPlan(Type t)
    {
        Type = t;
        Module = ClassNaming.Module(t);
        Name = ClassNaming.Name(t);
        FullName = ClassNaming.FullName(t);
        Base = t.BaseType != null && t.BaseType != typeof(object) && t.BaseType != typeof(ValueType) && IsBindable(t.BaseType) ? t.BaseType : null;
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

        var propertyNames = new HashSet<string>();
        foreach (var p in t.GetProperties(declared))
        {
            if (p.GetIndexParameters().Length > 0 || !ExpressionCodec.CanPass(p.PropertyType) || Hidden(p)) continue;
            var get = p.GetGetMethod();
            var set = p.GetSetMethod();
            if (get == null && set == null) continue;
            AddProperty(p.Name, p.PropertyType, (get ?? set)!.IsStatic, get != null, set != null, p, null);
            propertyNames.Add(p.Name);
        }
        foreach (var f in t.GetFields(declared))
        {
            if (f.IsSpecialName || !ExpressionCodec.CanPass(f.FieldType) || Hidden(f)) continue;
            // constants have no field to read at run time: their value is the expression
            // (GetValue, not the raw value: an enum member's raw value is its underlying integer)
            if (f.IsLiteral) AddProperty(f.Name, f.FieldType, true, true, false, f, f.GetValue(null));
            else AddProperty(f.Name, f.FieldType, f.IsStatic, true, !f.IsInitOnly, f, null);
            propertyNames.Add(f.Name);
        }

        var groups = t.GetMethods(declared)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && !ObjectMembers.Contains(m.Name) && !Hidden(m)
                        && !propertyNames.Contains(m.Name)
                        && m.GetParameters().All(p => ExpressionCodec.CanPass(p.ParameterType))
                        && (m.ReturnType == typeof(void) || ExpressionCodec.CanPass(m.ReturnType)))
            .GroupBy(m => m.Name);
        foreach (var g in groups)
        {
            var label = FullName + "." + g.Key;
            Functions.Add(new FunctionPlan(g.Key, label, "invalid arguments to method: " + label, Order(g.SelectMany(FormsOf)), null));
            foreach (var m in g) Docs.Add(MemberDoc.ForMethod(m));
        }

        bool constructible = !t.IsAbstract && !typeof(Pelloran.Engine.Component).IsAssignableFrom(t);
        if (constructible)
        {
            var ctors = t.GetConstructors().Where(c => !Hidden(c) && c.GetParameters().All(p => ExpressionCodec.CanPass(p.ParameterType))).ToList();
            var forms = ctors.SelectMany(FormsOf).ToList();
            if (t.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0)) forms.Insert(0, new Form(null, 0, t));
            if (forms.Count > 0)
            {
                var label = FullName + ".New";
                Functions.Add(new FunctionPlan("New", label, "invalid arguments to ctor method: " + label, Order(forms), null));
                Docs.Add(MemberDoc.ForCtor(t, ctors));
            }
        }

        foreach (var nested in t.GetNestedTypes(BindingFlags.Public))
        {
            if (!typeof(Delegate).IsAssignableFrom(nested) || nested.ContainsGenericParameters) continue;
            var label = FullName + "." + nested.Name;
            Functions.Add(new FunctionPlan(nested.Name, label, "invalid arguments to method: " + label, new List<Form>(), nested));
            Docs.Add(MemberDoc.ForDelegate(nested));
        }
    }

    // Marked out of scripts' reach, or made by the compiler (a record's <Clone>$, Deconstruct): not a script name.
    private static bool Hidden(MemberInfo m) =>
        m.IsDefined(typeof(ScriptHiddenAttribute), false)
        || m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
        || (m is not ConstructorInfo && !IsIdentifier(m.Name));

    private static bool IsIdentifier(string name) =>
        name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    // Forms of equal count are tried from the most specific.
    private static List<Form> Order(IEnumerable<Form> forms) => forms.OrderBy(f => f.LuaCount).ThenBy(f => f.Rank).ToList();

    // Optional parameters make a form for every count from the required ones up.
    private static IEnumerable<Form> FormsOf(MethodBase m)
    {
        var ps = m.GetParameters();
        int required = ps.Count(p => !p.IsOptional && !p.HasDefaultValue);
        for (int n = required; n <= ps.Length; n++) yield return new Form(m, n, m.DeclaringType!);
    }

    private void AddProperty(string name, Type type, bool isStatic, bool canRead, bool canWrite, MemberInfo member, object? constant)
    {
        // a boxed struct is a copy: writing into it would be lost
        if (!isStatic && Type.IsValueType) canWrite = false;
        Properties.Add(new PropertyPlan(name, FullName + "." + name, type, isStatic, canRead, canWrite, member, constant));
        Docs.Add(MemberDoc.ForProperty(name, type, isStatic, canRead, canWrite));
    }

    /// <summary>The value a parameter left out takes.</summary>
    public static object? DefaultValue(ParameterInfo p)
    {
        var t = p.ParameterType;
        var v = p.HasDefaultValue ? p.DefaultValue : null;
        if (v == null || v is DBNull || v is Missing) return null;
        if (t.IsEnum) return Enum.ToObject(t, v);
        var under = Nullable.GetUnderlyingType(t) ?? t;
        if (under.IsEnum) return Enum.ToObject(under, v);
        return Convert.ChangeType(v, under, System.Globalization.CultureInfo.InvariantCulture);
    }
}
