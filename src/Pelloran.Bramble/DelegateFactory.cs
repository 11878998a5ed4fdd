/*
 * Wraps script functions in typed delegates by compiling one maker per delegate type and caching
 * it. Create looks the maker up, or has Build compile it, and applies it to the function. A call
 * on the finished delegate boxes its arguments, goes through CallFunction, and has FirstAs convert
 * the first result unless the delegate returns void.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pelloran.Bramble;

/// <summary>
/// Turns a script function into a delegate of any type: calling the delegate calls the function
/// with the delegate's arguments; its first result becomes the delegate's result. A delegate made
/// from a released function does nothing and answers the default value.
/// </summary>
public static class DelegateFactory
{
    /// <summary>
    /// Concurrent first uses may each run Build, but one maker is kept and handed to them all.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Makers = new();

    public static T Create<T>(LuaFunction fn) where T : Delegate => (T)Create(typeof(T), fn);

    public static Delegate Create(Type delegateType, LuaFunction fn)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType)) throw new ArgumentException(delegateType + " is not a delegate type");
        return Makers.GetOrAdd(delegateType, Build)(fn);
    }

    /// <summary>
    /// The maker is a lambda that returns a lambda closed over fn. For Func&lt;int, string&gt; it
    /// amounts to fn =&gt; x =&gt; FirstAs&lt;string&gt;(CallFunction(fn, new object[] { x }),
    /// type).
    /// </summary>
    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var fn = Expression.Parameter(typeof(LuaFunction), "fn");
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        var call = Expression.Call(typeof(DelegateFactory).GetMethod(nameof(CallFunction), BindingFlags.NonPublic | BindingFlags.Static)!, fn, args);
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Block(typeof(void), call)
            : Expression.Call(typeof(DelegateFactory).GetMethod(nameof(FirstAs), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(invoke.ReturnType), call, Expression.Constant(delegateType));
        var inner = Expression.Lambda(delegateType, body, ps);
        var maker = Expression.Lambda<Func<LuaFunction, Delegate>>(inner, fn);
        return maker.Compile();
    }

    private static object?[]? CallFunction(LuaFunction fn, object?[] args) => fn.Call(args);

    private static T FirstAs<T>(object?[]? results, Type delegateType)
    {
        // No results and a nil first result both give the default, so a script need not return
        // anything.
        if (results == null || results.Length == 0 || results[0] == null) return default!;
        var v = results[0]!;
        if (v is T t) return t;
        // Conversions aim at the type inside a nullable; the later casts to T unbox a boxed int as
        // int or int? alike.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        // integers as parameters take them: truncated, never wrapped
        if (v is double d && Binding.ExpressionCodec.IntegerRangeOf(target) is { } range)
        {
            double whole = Math.Truncate(d);
            // Lo is inclusive and Hi exclusive. The test is negated so that NaN, which fails both
            // comparisons, is refused as well; 3.9 has already become 3 here.
            if (!(whole >= range.Lo && whole < range.Hi))
                throw new InvalidCastException("the script function made into a " + delegateType.Name + " answered "
                    + d.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", which is not an " + target.Name);
            d = whole;
            if (target.IsEnum) return (T)Enum.ToObject(target, (long)d);
            return (T)Convert.ChangeType(d, target, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (target.IsEnum) return (T)Enum.ToObject(target, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        if (v is IConvertible && typeof(IConvertible).IsAssignableFrom(target)) return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
        // A value with no conversion to the type gives the default instead of an exception.
        return default!;
    }
}
