/*
 * Turns the plans of a class into callable thunks by composing expression trees and compiling
 * them. Function joins a Test and an Invoke for each form into one chain of conditions that ends
 * in ArgCodec.Fail, while Getter and Setter build the same check-then-act shape for one property.
 * A test has to guard its reads, because Self and the codec's reads run only after the matching
 * checks have passed.
 */
using System.Linq.Expressions;
using System.Reflection;
using static Pelloran.Bramble.Binding.ClassPlan;

namespace Pelloran.Bramble.Binding;

/// <summary>Compiles a class plan's functions into thunks with expression trees, for types registered without generated code.</summary>
internal static class ThunkCompiler
{
    /// <summary>
    /// Finds a helper by name alone, so the helpers used here must stay public and must not be
    /// overloaded: a second overload makes GetMethod throw.
    /// </summary>
    private static MethodInfo A(string name) => typeof(ArgCodec).GetMethod(name)!;

    public static Thunk Function(FunctionPlan f)
    {
        if (f.DelegateType is { } dt)
        {
            // Copied to a local so that the lambda keeps the text and the type alive, not the
            // whole plan.
            var error = f.Error;
            return (L, s) => ArgCodec.IsDelegate(L, s, 1, dt) ? ArgCodec.PushObject(L, s, ArgCodec.ToDelegate(L, s, 1, dt)) : ArgCodec.Fail(L, error);
        }
        var Lp = Expression.Parameter(typeof(IntPtr), "L");
        var s = Expression.Parameter(typeof(LuaState), "s");
        var top = Expression.Variable(typeof(int), "top");
        Expression body = Expression.Call(A(nameof(ArgCodec.Fail)), Lp, Expression.Constant(f.Error));
        // Wrapped from last to first, so the first form ends up outermost and wins when several
        // match: forms A and B give A ? callA : (B ? callB : Fail). Without forms only Fail is
        // left.
        for (int k = f.Forms.Count - 1; k >= 0; k--)
            body = Expression.Condition(Test(f.Forms[k], Lp, s, top), Invoke(f.Forms[k], Lp, s), body);
        var gettop = typeof(Interop.LuaNative).GetMethod(nameof(Interop.LuaNative.lua_gettop))!;
        var block = Expression.Block(typeof(int), new[] { top }, Expression.Assign(top, Expression.Call(gettop, Lp)), body);
        return Expression.Lambda<Thunk>(block, Lp, s).Compile();
    }

    private static Expression Test(Form f, ParameterExpression L, ParameterExpression s, ParameterExpression top)
    {
        // The count comes first and AndAlso stops at the first failure, so the type checks run
        // only when the stack holds exactly the expected number of values.
        Expression test = Expression.Equal(top, Expression.Constant(f.LuaCount));
        int offset = 1;
        if (f.HasSelf)
        {
            test = Expression.AndAlso(test, Expression.Call(A(nameof(ArgCodec.IsSelf)), L, s, Expression.Constant(f.DeclaringType, typeof(Type))));
            offset = 2;
        }
        var ps = f.Parameters;
        for (int i = 0; i < f.Count; i++)
            test = Expression.AndAlso(test, ExpressionCodec.Check(ps[i].ParameterType, L, s, i + offset));
        return test;
    }

    private static Expression Self(Type t, ParameterExpression L, ParameterExpression s) =>
        Expression.Convert(Expression.Call(A(nameof(ArgCodec.ToObject)), L, s, Expression.Constant(1)), t);

    private static Expression Invoke(Form f, ParameterExpression L, ParameterExpression s)
    {
        // Self takes index 1 when there is one, so with Count 2 the arguments are read from 2 and
        // 3, the same positions Test checked.
        int offset = f.HasSelf ? 2 : 1;
        var ps = f.Parameters;
        var args = new Expression[ps.Length];
        // Parameters from Count on were left out by the script and become constants: M(int a, int
        // b = 5) with Count 1 reads a and passes 5.
        for (int i = 0; i < ps.Length; i++)
            args[i] = i < f.Count ? ExpressionCodec.Read(ps[i].ParameterType, L, s, i + offset) : DefaultOf(ps[i]);
        switch (f.Member)
        {
            // No member to call: the default of the type is pushed, which for a struct is its
            // zeroed value.
            case null:
                return ExpressionCodec.Push(f.DeclaringType, L, s, Expression.Default(f.DeclaringType));
            case ConstructorInfo c:
                return ExpressionCodec.Push(f.DeclaringType, L, s, Expression.New(c, args));
            case MethodInfo m:
                return ExpressionCodec.Push(m.ReturnType, L, s, Expression.Call(m.IsStatic ? null : Self(f.DeclaringType, L, s), m, args));
            default:
                throw new InvalidOperationException();
        }
    }

    private static Expression DefaultOf(ParameterInfo p)
    {
        var v = DefaultValue(p);
        var t = p.ParameterType;
        if (v == null) return Expression.Default(t);
        // A nullable parameter gets a constant of the underlying type, then a conversion: 5 for
        // int? becomes Convert(5, int?).
        return Nullable.GetUnderlyingType(t) != null ? Expression.Convert(Expression.Constant(v), t) : Expression.Constant(v, t);
    }

    /// <summary>
    /// For a static member self must be null, as Expression.Property and Expression.Field require.
    /// A const field is caught first and takes its value from the plan.
    /// </summary>
    private static Expression Value(PropertyPlan p, Expression? self) => p.Member switch
    {
        FieldInfo { IsLiteral: true } => Expression.Constant(p.Constant, p.Type),
        PropertyInfo pi => Expression.Property(self, pi),
        FieldInfo fi => Expression.Field(self, fi),
        _ => throw new InvalidOperationException(),
    };

    public static Thunk Getter(PropertyPlan p, Type owner)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var s = Expression.Parameter(typeof(LuaState), "s");
        Expression body;
        if (p.IsStatic) body = ExpressionCodec.Push(p.Type, L, s, Value(p, null));
        else
        {
            var test = Expression.Call(A(nameof(ArgCodec.IsSelf)), L, s, Expression.Constant(owner, typeof(Type)));
            var fail = Expression.Call(A(nameof(ArgCodec.Fail)), L, Expression.Constant(p.GetError));
            body = Expression.Condition(test, ExpressionCodec.Push(p.Type, L, s, Value(p, Self(owner, L, s))), fail);
        }
        return Expression.Lambda<Thunk>(body, L, s).Compile();
    }

    public static Thunk Setter(PropertyPlan p, Type owner)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var s = Expression.Parameter(typeof(LuaState), "s");
        var fail = Expression.Call(A(nameof(ArgCodec.Fail)), L, Expression.Constant(p.SetError));
        // The new value follows self, so it sits at 2 for an instance property and at 1 for a
        // static one.
        int vi = p.IsStatic ? 1 : 2;
        Expression test = ExpressionCodec.Check(p.Type, L, s, vi);
        Expression? self = null;
        if (!p.IsStatic)
        {
            self = Self(owner, L, s);
            test = Expression.AndAlso(Expression.Call(A(nameof(ArgCodec.IsSelf)), L, s, Expression.Constant(owner, typeof(Type))), test);
        }
        // The block's value is the constant 0, the thunk's result count: a setter pushes nothing.
        var assign = Expression.Block(Expression.Assign(Value(p, self), ExpressionCodec.Read(p.Type, L, s, vi)), Expression.Constant(0));
        return Expression.Lambda<Thunk>(Expression.Condition(test, assign, fail), L, s).Compile();
    }
}
