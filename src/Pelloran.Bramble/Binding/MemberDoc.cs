using System.Reflection;
using System.Text;

namespace Pelloran.Bramble.Binding;

/// <summary>One member as the language-server annotation file describes it.</summary>
internal sealed record MemberDoc(string Name, string Kind, string Text)
{
    public static MemberDoc ForMethod(MethodInfo m)
    {
        var sb = new StringBuilder();
        foreach (var p in m.GetParameters())
            sb.Append("---@param ").Append(p.Name).Append(p.IsOptional ? "? " : " ").Append(ExpressionCodec.LuaTypeName(p.ParameterType)).Append('\n');
        if (m.ReturnType != typeof(void)) sb.Append("---@return ").Append(ExpressionCodec.LuaTypeName(m.ReturnType)).Append('\n');
        var sep = m.IsStatic ? "." : ":";
        sb.Append("function {0}").Append(sep).Append(m.Name).Append('(').Append(string.Join(", ", m.GetParameters().Select(p => p.Name))).Append(") end\n");
        return new MemberDoc(m.Name, "method", sb.ToString());
    }

    public static MemberDoc ForCtor(Type t, List<ConstructorInfo> ctors)
    {
        var c = ctors.OrderByDescending(x => x.GetParameters().Length).FirstOrDefault();
        var sb = new StringBuilder();
        var ps = c?.GetParameters() ?? Array.Empty<ParameterInfo>();
        foreach (var p in ps)
            sb.Append("---@param ").Append(p.Name).Append(p.IsOptional ? "? " : " ").Append(ExpressionCodec.LuaTypeName(p.ParameterType)).Append('\n');
        sb.Append("---@return ").Append(ClassNaming.FullName(t)).Append('\n');
        sb.Append("function {0}.New(").Append(string.Join(", ", ps.Select(p => p.Name))).Append(") end\n");
        return new MemberDoc("New", "ctor", sb.ToString());
    }

    public static MemberDoc ForDelegate(Type d)
    {
        var text = "---@param fn function\n---@return " + ClassNaming.FullName(d).Replace('+', '.') + "\nfunction {0}." + d.Name + "(fn) end\n";
        return new MemberDoc(d.Name, "delegate", text);
    }

    public static MemberDoc ForProperty(string name, Type type, bool isStatic, bool canRead, bool canWrite)
    {
        var access = canRead && canWrite ? "rw" : canRead ? "r" : "w";
        return new MemberDoc(name, "field", "---@field " + name + " " + ExpressionCodec.LuaTypeName(type) + " @" + (isStatic ? "static, " : "") + access + "\n");
    }
}
