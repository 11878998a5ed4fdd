using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The script surface of one C# type, generated from its public members: one function per method
/// name (choosing among its forms by argument count, then types), getters and setters per property
/// or field, <c>New</c> for constructors, and a converter per nested delegate type. Built once per
/// type and shared by every state.
/// </summary>
internal sealed class ClassBinding
{
    private static readonly ConcurrentDictionary<Type, ClassBinding> Cache = new();

    private static readonly HashSet<string> ObjectMembers = new() { "ToString", "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone" };

    public Type Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    public Type? Base { get; }
    public List<(string Name, int Id)> Functions { get; } = new();
    public List<(string Name, int Id)> Getters { get; } = new();
    public List<(string Name, int Id)> Setters { get; } = new();
    public List<(string Name, int Id)> StaticGetters { get; } = new();
    public List<(string Name, int Id)> StaticSetters { get; } = new();

    /// <summary>What the annotation file says about each member.</summary>
    public List<ScriptMember> Docs { get; } = new();

    public static ClassBinding For(Type t) => Cache.GetOrAdd(t, static t => new ClassBinding(t));

    public static bool IsBindable(Type t) =>
        !t.IsGenericTypeDefinition && !t.IsPointer && !t.IsByRef && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object);

    private ClassBinding(Type t)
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
            bool isStatic = (get ?? set)!.IsStatic;
            AddProperty(p.Name, p.PropertyType, isStatic, get != null, set != null,
                get == null ? null : (o => Expression.Property(o, p)),
                set == null ? null : ((o, v) => Expression.Assign(Expression.Property(o, p), v)));
            propertyNames.Add(p.Name);
        }
        foreach (var f in t.GetFields(declared))
        {
            if (f.IsSpecialName || !ExpressionCodec.CanPass(f.FieldType) || Hidden(f)) continue;
            bool writable = !f.IsInitOnly && !f.IsLiteral;
            if (f.IsLiteral)
            {
                // constants have no field to read at run time: their value is the expression
                // (GetValue, not the raw value: an enum member's raw value is its underlying integer)
                var value = f.GetValue(null);
                AddProperty(f.Name, f.FieldType, true, true, false, _ => Expression.Constant(value, f.FieldType), null);
            }
            else
            {
                AddProperty(f.Name, f.FieldType, f.IsStatic, true, writable,
                    o => Expression.Field(o, f),
                    writable ? ((o, v) => Expression.Assign(Expression.Field(o, f), v)) : null);
            }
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
            var forms = g.SelectMany(Forms).ToList();
            var label = FullName + "." + g.Key;
            Functions.Add((g.Key, FunctionTable.Add(label, () => BuildDispatch(forms, "invalid arguments to method: " + label))));
            foreach (var m in g) Docs.Add(MemberDoc.ForMethod(m));
        }

        bool constructible = !t.IsAbstract && !typeof(Pelloran.Engine.Component).IsAssignableFrom(t);
        if (constructible)
        {
            var ctors = t.GetConstructors().Where(c => !Hidden(c) && c.GetParameters().All(p => ExpressionCodec.CanPass(p.ParameterType))).ToList();
            var forms = ctors.SelectMany(Forms).ToList();
            if (t.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0)) forms.Insert(0, new Form(null, 0, t));
            if (forms.Count > 0)
            {
                var label = FullName + ".New";
                Functions.Add(("New", FunctionTable.Add(label, () => BuildDispatch(forms, "invalid arguments to ctor method: " + label))));
                Docs.Add(MemberDoc.ForCtor(t, ctors));
            }
        }

        foreach (var nested in t.GetNestedTypes(BindingFlags.Public))
        {
            if (!typeof(Delegate).IsAssignableFrom(nested) || nested.ContainsGenericParameters) continue;
            var dt = nested;
            Functions.Add((dt.Name, FunctionTable.Add(FullName + "." + dt.Name, (L, s) =>
            {
                if (!ArgCodec.IsDelegate(L, s, 1, dt)) return ArgCodec.Fail(L, "invalid arguments to method: " + FullName + "." + dt.Name);
                return ArgCodec.PushObject(L, s, ArgCodec.ToDelegate(L, s, 1, dt));
            })));
            Docs.Add(MemberDoc.ForDelegate(dt));
        }
    }

    // Marked out of scripts' reach, or made by the compiler (a record's <Clone>$, Deconstruct): not a script name.
    private static bool Hidden(MemberInfo m) =>
        m.IsDefined(typeof(ScriptHiddenAttribute), false)
        || m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
        || (m is not ConstructorInfo && !IsIdentifier(m.Name));

    private static bool IsIdentifier(string name) =>
        name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>One callable shape: a method or constructor taking its first <see cref="Count"/> parameters.</summary>
    private sealed record Form(MethodBase? Member, int Count, Type DeclaringType)
    {
        public bool HasSelf => Member is MethodInfo { IsStatic: false };
        public int LuaCount => Count + (HasSelf ? 1 : 0);
        public ParameterInfo[] Parameters => Member?.GetParameters() ?? Array.Empty<ParameterInfo>();
        public int Rank => Parameters.Take(Count).Sum(p => ExpressionCodec.Rank(p.ParameterType));
    }

    // Optional parameters make a form for every count from the required ones up.
    private static IEnumerable<Form> Forms(MethodBase m)
    {
        var ps = m.GetParameters();
        int required = ps.Count(p => !p.IsOptional && !p.HasDefaultValue);
        for (int n = required; n <= ps.Length; n++) yield return new Form(m, n, m.DeclaringType!);
    }

    private static Thunk BuildDispatch(List<Form> forms, string error)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var s = Expression.Parameter(typeof(LuaState), "s");
        var top = Expression.Variable(typeof(int), "top");
        Expression body = Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.Fail))!, L, Expression.Constant(error));
        var ordered = forms.OrderBy(f => f.LuaCount).ThenBy(f => f.Rank).ToList();
        for (int k = ordered.Count - 1; k >= 0; k--)
        {
            var f = ordered[k];
            body = Expression.Condition(Test(f, L, s, top), Invoke(f, L, s), body);
        }
        var gettop = typeof(Interop.LuaNative).GetMethod(nameof(Interop.LuaNative.lua_gettop))!;
        var block = Expression.Block(typeof(int), new[] { top }, Expression.Assign(top, Expression.Call(gettop, L)), body);
        return Expression.Lambda<Thunk>(block, L, s).Compile();
    }

    private static Expression Test(Form f, ParameterExpression L, ParameterExpression s, ParameterExpression top)
    {
        Expression test = Expression.Equal(top, Expression.Constant(f.LuaCount));
        int offset = 1;
        if (f.HasSelf)
        {
            test = Expression.AndAlso(test, Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.IsSelf))!, L, s, Expression.Constant(f.DeclaringType, typeof(Type))));
            offset = 2;
        }
        var ps = f.Parameters;
        for (int i = 0; i < f.Count; i++)
            test = Expression.AndAlso(test, ExpressionCodec.Check(ps[i].ParameterType, L, s, i + offset));
        return test;
    }

    private static Expression Invoke(Form f, ParameterExpression L, ParameterExpression s)
    {
        int offset = f.HasSelf ? 2 : 1;
        var ps = f.Parameters;
        var args = new Expression[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            args[i] = i < f.Count ? ExpressionCodec.Read(ps[i].ParameterType, L, s, i + offset) : DefaultOf(ps[i]);
        switch (f.Member)
        {
            case null:
                return ExpressionCodec.Push(f.DeclaringType, L, s, Expression.Default(f.DeclaringType));
            case ConstructorInfo c:
                return ExpressionCodec.Push(f.DeclaringType, L, s, Expression.New(c, args));
            case MethodInfo m:
                var self = m.IsStatic ? null : Expression.Convert(Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.ToObject))!, L, s, Expression.Constant(1)), f.DeclaringType);
                return ExpressionCodec.Push(m.ReturnType, L, s, Expression.Call(self, m, args));
            default:
                throw new InvalidOperationException();
        }
    }

    private static Expression DefaultOf(ParameterInfo p)
    {
        var t = p.ParameterType;
        var v = p.HasDefaultValue ? p.DefaultValue : null;
        if (v == null || v is DBNull || v is Missing) return Expression.Default(t);
        if (t.IsEnum) return Expression.Constant(Enum.ToObject(t, v), t);
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) return Expression.Convert(Expression.Constant(Convert.ChangeType(v, under)), t);
        return Expression.Constant(Convert.ChangeType(v, t), t);
    }

    private void AddProperty(string name, Type type, bool isStatic, bool canRead, bool canWrite,
        Func<Expression?, Expression>? read, Func<Expression?, Expression, Expression>? write)
    {
        var T = Type;
        // a boxed struct is a copy: writing into it would be lost
        if (!isStatic && T.IsValueType) canWrite = false;
        var label = FullName + "." + name;
        if (canRead && read != null)
        {
            var id = FunctionTable.Add(label, () =>
            {
                var L = Expression.Parameter(typeof(IntPtr), "L");
                var s = Expression.Parameter(typeof(LuaState), "s");
                var fail = Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.Fail))!, L, Expression.Constant("invalid arguments to method: " + FullName + ".get_" + name));
                Expression body;
                if (isStatic) body = ExpressionCodec.Push(type, L, s, read(null));
                else
                {
                    var self = Expression.Convert(Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.ToObject))!, L, s, Expression.Constant(1)), T);
                    var test = Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.IsSelf))!, L, s, Expression.Constant(T, typeof(Type)));
                    body = Expression.Condition(test, ExpressionCodec.Push(type, L, s, read(self)), fail);
                }
                return Expression.Lambda<Thunk>(body, L, s).Compile();
            });
            (isStatic ? StaticGetters : Getters).Add((name, id));
        }
        if (canWrite && write != null)
        {
            var id = FunctionTable.Add(label, () =>
            {
                var L = Expression.Parameter(typeof(IntPtr), "L");
                var s = Expression.Parameter(typeof(LuaState), "s");
                var fail = Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.Fail))!, L, Expression.Constant("invalid arguments to method: " + FullName + ".set_" + name));
                int vi = isStatic ? 1 : 2;
                Expression test = ExpressionCodec.Check(type, L, s, vi);
                Expression? self = null;
                if (!isStatic)
                {
                    self = Expression.Convert(Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.ToObject))!, L, s, Expression.Constant(1)), T);
                    test = Expression.AndAlso(Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.IsSelf))!, L, s, Expression.Constant(T, typeof(Type))), test);
                }
                var assign = Expression.Block(write(self, ExpressionCodec.Read(type, L, s, vi)), Expression.Constant(0));
                return Expression.Lambda<Thunk>(Expression.Condition(test, assign, fail), L, s).Compile();
            });
            (isStatic ? StaticSetters : Setters).Add((name, id));
        }
        Docs.Add(MemberDoc.ForProperty(name, type, isStatic, canRead, canWrite));
    }
}
