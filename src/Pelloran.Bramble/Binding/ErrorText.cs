using System.Text;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Binding;

/// <summary>Error values and C# exceptions as the texts script authors read.</summary>
internal static class ErrorText
{
    private const int MaxInner = 3;

    /// <summary>The value at <paramref name="i"/> as text, its __tostring honoured; never throws a script error.</summary>
    public static string Of(IntPtr L, int i)
    {
        if (LuaNative.lua_type(L, i) == (int)LuaValueKind.String) return ArgCodec.ToStr(L, i) ?? "";
        string? text = null;
        if (ShimNative.bramble_tostring(L, i) == 0) text = ArgCodec.ToStr(L, -1);
        LuaNative.lua_pop(L, 1);
        return text ?? "(error object is a " + ((LuaValueKind)LuaNative.lua_type(L, i)).ToString().ToLowerInvariant() + " value)";
    }

    /// <summary>"Type: message", then inner exceptions briefly; reading a message that throws is survived.</summary>
    public static string Describe(Exception e)
    {
        var sb = new StringBuilder();
        Append(sb, e);
        var inner = InnerOf(e);
        for (int n = 0; inner != null && n < MaxInner; n++, inner = InnerOf(inner))
        {
            sb.Append(" (inner ");
            Append(sb, inner);
            sb.Append(')');
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Exception e)
    {
        sb.Append(e.GetType().Name);
        string? message;
        try { message = e.Message; }
        catch { message = "(its message could not be read)"; }
        if (!string.IsNullOrEmpty(message)) sb.Append(": ").Append(message);
    }

    private static Exception? InnerOf(Exception e)
    {
        try { return e is AggregateException { InnerExceptions.Count: > 0 } a ? a.InnerExceptions[0] : e.InnerException; }
        catch { return null; }
    }
}
