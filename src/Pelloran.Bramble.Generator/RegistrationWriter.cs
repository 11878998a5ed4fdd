using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using static Pelloran.Bramble.Generator.ClassModel;
using static Pelloran.Bramble.Generator.TypeRules;

namespace Pelloran.Bramble.Generator;

/// <summary>
/// Writes the registrations of classes (and their base classes) as C# source: one static method
/// per script function that checks the arguments of each form and calls the member directly, and
/// an <c>Install()</c> that hands them to the binding layer.
/// </summary>
public static class RegistrationWriter
{
    private const string A = "A";

    /// <summary>
    /// The classes and their registered bases, each base before the first class deriving from it,
    /// then the classes of the same assemblies their members name (values that bring them to scripts).
    /// </summary>
    public static List<ClassModel> Collect(IEnumerable<INamedTypeSymbol> types, bool followNamed = true)
    {
        var listed = types.ToList();
        var models = new List<ClassModel>();
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var t in listed) Collect(t, models, seen);
        if (!followNamed) return models;
        var ours = new HashSet<IAssemblySymbol>(listed.Select(t => t.ContainingAssembly), SymbolEqualityComparer.Default);
        for (int k = 0; k < models.Count; k++)
            foreach (var n in Named(models[k]))
                if (ours.Contains(n.ContainingAssembly)) Collect(n, models, seen);
        return models;
    }

    private static void Collect(INamedTypeSymbol t, List<ClassModel> models, HashSet<ITypeSymbol> seen)
    {
        if (!IsBindable(t) || !seen.Add(t)) return;
        var model = new ClassModel(t);
        if (model.Base != null) Collect(model.Base, models, seen);
        models.Add(model);
    }

    /// <summary>The class types a class's members name: its base, values, parameters, results, inside lists and callbacks.</summary>
    public static List<INamedTypeSymbol> Named(ClassModel c)
    {
        var found = new List<INamedTypeSymbol>();
        if (c.Base != null) Classes(c.Base, found, 0);
        foreach (var p in c.Properties) Classes(p.Type, found, 0);
        foreach (var f in c.Functions)
        {
            if (f.DelegateType != null) Classes(f.DelegateType, found, 0);
            foreach (var m in f.Members)
            {
                foreach (var q in m.Parameters) Classes(q.Type, found, 0);
                if (m.MethodKind == MethodKind.Ordinary) Classes(m.ReturnType, found, 0);
            }
        }
        return found;
    }

    private static void Classes(ITypeSymbol t, List<INamedTypeSymbol> found, int depth)
    {
        if (depth > 8 || IsVoid(t)) return;
        if (NullableUnderlying(t) is { } u) { Classes(u, found, depth + 1); return; }
        if (t is IArrayTypeSymbol a) { if (!IsBytes(t) && !IsStrings(t)) Classes(a.ElementType, found, depth + 1); return; }
        if (t is not INamedTypeSymbol n) return;
        if (n.TypeKind == TypeKind.Delegate)
        {
            if (n.DelegateInvokeMethod is { } invoke)
            {
                foreach (var q in invoke.Parameters) Classes(q.Type, found, depth + 1);
                Classes(invoke.ReturnType, found, depth + 1);
            }
            return;
        }
        if (IsCollection(n))
        {
            foreach (var arg in n.TypeArguments) Classes(arg, found, depth + 1);
            return;
        }
        if (IsEnum(n) || ValueKind(n) != null || Is(n, LuaFunctionName) || Is(n, LuaTableName) || n.SpecialType != SpecialType.None || !IsBindable(n)) return;
        found.Add(n);
    }

    /// <summary>
    /// The source of the partial class <paramref name="className"/> in <paramref name="ns"/>
    /// (declared there as <c>static partial class</c>) implementing its
    /// <c>static partial void InstallGenerated()</c> with the registrations of the classes.
    /// </summary>
    public static string Write(IEnumerable<INamedTypeSymbol> types, string ns, string className, string header) =>
        Write(types, ns, className, header, null);

    /// <summary>
    /// As <see cref="Write(IEnumerable{INamedTypeSymbol}, string, string, string)"/>; with <paramref name="enums"/>
    /// also implementing <c>static partial void OpenGeneratedEnums(LuaState state)</c>, which makes their tables.
    /// </summary>
    public static string Write(IEnumerable<INamedTypeSymbol> types, string ns, string className, string header, List<EnumModel>? enums) =>
        new Emitter().Write(Collect(types), ns, className, header, enums);

    private sealed class Emitter
    {
        private readonly StringBuilder _thunks = new();
        private readonly StringBuilder _extra = new();
        private readonly Dictionary<ITypeSymbol, string> _lists = new(SymbolEqualityComparer.Default);

        public string Write(List<ClassModel> plans, string ns, string className, string header, List<EnumModel>? enums)
        {
            var install = new StringBuilder();
            foreach (var p in plans) install.Append(Class(p));
            var sb = new StringBuilder();
            sb.Append(header);
            sb.Append("// <auto-generated/>\n#nullable disable\n#pragma warning disable\n");
            sb.Append("using A = global::Pelloran.Bramble.Binding.ScriptArgs;\n\n");
            if (ns.Length > 0) sb.Append("namespace ").Append(ns).Append(";\n\n");
            sb.Append("static partial class ").Append(className).Append("\n{\n");
            sb.Append("    static partial void InstallGenerated() => GeneratedRegistrations.Install();\n\n");
            if (enums != null)
            {
                // the [ScriptEnum] tables, made in each state
                var lua = string.Concat(enums.Select(e => e.Lua()));
                sb.Append("    static partial void OpenGeneratedEnums(global::Pelloran.Bramble.LuaState state)");
                sb.Append(lua.Length == 0 ? " { }\n\n" : " => state.DoString(" + Str(lua) + ", \"=enums\");\n\n");
            }
            // function pointers of fast calls need an unsafe context (only then)
            sb.Append(_fastCount > 0 ? "    private static unsafe class GeneratedRegistrations\n    {\n" : "    private static class GeneratedRegistrations\n    {\n");
            sb.Append("    private static bool _installed;\n\n");
            sb.Append("    public static void Install()\n    {\n        if (_installed) return;\n        _installed = true;\n");
            sb.Append(install);
            sb.Append("    }\n");
            sb.Append(_extra);
            sb.Append(_thunks);
            sb.Append("    }\n}\n");
            return sb.ToString();
        }

        private string Class(ClassModel p)
        {
            var fns = new List<string>();
            var fast = new List<string>();
            var get = new List<string>();
            var set = new List<string>();
            var sget = new List<string>();
            var sset = new List<string>();
            foreach (var f in p.Functions)
            {
                fns.Add(Entry(f.Name, f.Label, Function(f)));
                if (Fast(f) is { } entry) fast.Add(entry);
            }
            foreach (var q in p.Properties)
            {
                if (q.CanRead) (q.IsStatic ? sget : get).Add(Entry(q.Name, q.Label, Getter(q, p.Type)));
                if (q.CanWrite) (q.IsStatic ? sset : set).Add(Entry(q.Name, q.Label, Setter(q, p.Type)));
            }
            var t = CsName(p.Type);
            return "        global::Pelloran.Bramble.Binding.GeneratedClass.Add(typeof(" + t + "), static () => new global::Pelloran.Bramble.Binding.GeneratedClass(typeof(" + t + "), "
                + Str(p.Module) + ", " + Str(p.Name) + ", " + Str(p.FullName) + ", " + (p.Base == null ? "null" : "typeof(" + CsName(p.Base) + ")") + ",\n"
                + List(fns) + ",\n" + List(get) + ",\n" + List(set) + ",\n" + List(sget) + ",\n" + List(sset)
                + (fast.Count == 0 ? "" : ",\n            new (string, global::System.IntPtr, int, bool)[] { " + string.Join(", ", fast) + " }") + "));\n";
        }

        private int _fastCount;

        private static bool IsFloat(ITypeSymbol t) => t.SpecialType == SpecialType.System_Double || t.SpecialType == SpecialType.System_Single;

        // A [ScriptFastCall] function of one static form over doubles and floats: a native entry scripts call through the FFI.
        private string? Fast(FunctionModel f)
        {
            if (f.DelegateType != null || f.Forms.Count != 1 || f.Forms[0].Member is not { MethodKind: MethodKind.Ordinary, IsStatic: true } m
                || !HasAttribute(m, ScriptFastCall)) return null;
            var ps = m.Parameters;
            if (f.Forms[0].Count != ps.Length || ps.Any(q => !IsFloat(q.Type)) || (!m.ReturnsVoid && !IsFloat(m.ReturnType)))
                throw new InvalidOperationException(f.Label + ": [ScriptFastCall] takes a static method of double or float parameters, without optional ones, with a double, float or no result");
            _fastCount++;
            bool returns = !m.ReturnsVoid;
            var name = UniqueName("Fast_" + Sanitize(f.Label));
            var args = string.Join(", ", ps.Select((q, i) => "(" + CsName(q.Type) + ")a" + Int(i)));
            var call = CsName(m.ContainingType) + "." + Ident(m.Name) + "(" + args + ")";
            var fp = "delegate* unmanaged<int, " + string.Join("", ps.Select(_ => "double, ")) + (returns ? "double" : "void") + ">";
            _thunks.Append("\n    [global::System.Runtime.InteropServices.UnmanagedCallersOnly]\n    private static ").Append(returns ? "double" : "void").Append(' ').Append(name)
                .Append("(int state").Append(string.Concat(ps.Select((_, i) => ", double a" + Int(i)))).Append(")\n    {\n")
                .Append("        var s = A.FastBegin(state);\n")
                .Append("        try { ").Append(returns ? "return (double)" + call : call).Append("; }\n")
                .Append("        catch (global::System.Exception e) { A.FastFail(").Append(Str(f.Label)).Append(", e);").Append(returns ? " return 0;" : "").Append(" }\n")
                .Append("        finally { A.FastEnd(s); }\n    }\n");
            return "(" + Str(f.Name) + ", (global::System.IntPtr)(" + fp + ")&" + name + ", " + Int(ps.Length) + ", " + (returns ? "true" : "false") + ")";
        }

        private static string Entry(string name, string label, string method) => "(" + Str(name) + ", " + Str(label) + ", " + method + ")";

        private static string List(List<string> items) => items.Count == 0
            ? "            global::System.Array.Empty<(string, string, global::Pelloran.Bramble.Binding.Thunk)>()"
            : "            new (string, string, global::Pelloran.Bramble.Binding.Thunk)[] { " + string.Join(", ", items) + " }";

        private readonly HashSet<string> _names = new();

        // Names follow class and member, so that a class added to the list leaves the others' text alone.
        private string NewThunk(string prefix, string label, string body)
        {
            var name = UniqueName(prefix + "_" + Sanitize(label));
            _thunks.Append("\n    private static int ").Append(name).Append("(global::System.IntPtr L, global::Pelloran.Bramble.LuaState s)\n    {\n")
                .Append(body).Append("    }\n");
            return name;
        }

        private string Function(FunctionModel f)
        {
            if (f.DelegateType is { } dt)
            {
                var d = "typeof(" + CsName(dt) + ")";
                return NewThunk("D", f.Label, "        return A.IsDelegate(L, s, 1, " + d + ") ? A.PushObject(L, s, A.ToDelegate(L, s, 1, " + d + ")) : A.Fail(L, " + Str(f.Error) + ");\n");
            }
            var body = new StringBuilder("        int top = A.Top(L);\n");
            for (int k = 0; k < f.Forms.Count; k++)
            {
                var form = f.Forms[k];
                var test = new StringBuilder("top == " + form.LuaCount.ToString(CultureInfo.InvariantCulture));
                int offset = 1;
                // the object is found once, for the check and the call
                var self = "self" + Int(k);
                if (form.HasSelf)
                {
                    test.Append(" && A.TrySelf(L, s, typeof(" + CsName(form.DeclaringType) + "), out object " + self + ")");
                    offset = 2;
                }
                var ps = form.Parameters;
                for (int i = 0; i < form.Count; i++) test.Append(" && ").Append(Check(ps[i].Type, Int(i + offset)));
                body.Append("        if (").Append(test).Append(")\n        {\n");
                body.Append(Invoke(form, offset, As(form.DeclaringType, self)));
                body.Append("        }\n");
            }
            body.Append("        return A.Fail(L, ").Append(Str(f.Error)).Append(");\n");
            return NewThunk("F", f.Label, body.ToString());
        }

        private string Invoke(Form f, int offset, string self)
        {
            var ps = f.Parameters;
            var args = new List<string>();
            for (int i = 0; i < ps.Count; i++)
                args.Add(i < f.Count ? "(" + CsName(ps[i].Type) + ")" + Read(ps[i].Type, Int(i + offset)) : Default(ps[i]));
            string call;
            ITypeSymbol? result;
            var m = f.Member;
            if (m == null)
            {
                call = "default(" + CsName(f.DeclaringType) + ")";
                result = f.DeclaringType;
            }
            else if (m.MethodKind == MethodKind.Constructor)
            {
                // C# refuses `new` where required members stay unset; the run-time path never checked them
                call = LeavesRequiredMembers(m)
                    ? CtorAccessor(f.DeclaringType, m.Parameters.Select(q => q.Type).ToArray()) + "(" + string.Join(", ", args) + ")"
                    : "new " + CsName(f.DeclaringType) + "(" + string.Join(", ", args) + ")";
                result = f.DeclaringType;
            }
            else
            {
                result = m.ReturnsVoid ? null : m.ReturnType;
                if (!IsCsIdentifier(m.Name))
                {
                    // compiler-made names (a record's clone method) are no C# identifiers
                    var accessor = Accessor(m.IsStatic ? "StaticMethod" : "Method", m.Name, m.ContainingType, result, ps.Select(q => q.Type).ToArray());
                    call = accessor + "(" + string.Join(", ", new[] { m.IsStatic ? "default(" + CsName(m.ContainingType) + ")" : self }.Concat(args)) + ")";
                }
                else call = (m.IsStatic ? CsName(m.ContainingType) : self) + "." + Ident(m.Name) + "(" + string.Join(", ", args) + ")";
            }
            return Result(result, call);
        }

        // the statements that push a value and return the result count
        private static string Result(ITypeSymbol? t, string value) => t == null || IsVoid(t)
            ? "            " + value + ";\n            return 0;\n"
            : "            return " + Push(t, value) + ";\n";

        private static string Self(ITypeSymbol t) => As(t, "self");

        // the type was checked with the object's lookup: a class needs no second cast check
        private static string As(ITypeSymbol t, string o) => t.IsValueType
            ? "((" + CsName(t) + ")" + o + ")"
            : "global::System.Runtime.CompilerServices.Unsafe.As<" + CsName(t) + ">(" + o + ")";

        private static string TrySelf(ITypeSymbol t) => "A.TrySelf(L, s, typeof(" + CsName(t) + "), out object self)";

        private string Getter(PropertyModel p, ITypeSymbol owner)
        {
            var value = Member(p, p.IsStatic ? CsName(owner) : Self(owner));
            if (p.IsStatic) return NewThunk("G", p.Label, Result(p.Type, value).Replace("            ", "        "));
            return NewThunk("G", p.Label, "        if (" + TrySelf(owner) + ")\n        {\n" + Result(p.Type, value) + "        }\n        return A.Fail(L, " + Str(p.GetError) + ");\n");
        }

        private string Setter(PropertyModel p, ITypeSymbol owner)
        {
            int vi = p.IsStatic ? 1 : 2;
            var test = Check(p.Type, Int(vi));
            if (!p.IsStatic) test = TrySelf(owner) + " && " + test;
            var value = "(" + CsName(p.Type) + ")" + Read(p.Type, Int(vi));
            string assign;
            if (p.Member is IPropertySymbol { SetMethod.IsInitOnly: true })
            {
                // an init accessor is a method C# code may not call after construction
                var accessor = Accessor("Method", "set_" + p.Name, owner, null, new[] { p.Type });
                assign = accessor + "(" + (p.IsStatic ? "default(" + CsName(owner) + ")" : Self(owner)) + ", " + value + ")";
            }
            else assign = Member(p, p.IsStatic ? CsName(owner) : Self(owner)) + " = " + value;
            return NewThunk("S", p.Label, "        if (" + test + ")\n        {\n            " + assign + ";\n            return 0;\n        }\n        return A.Fail(L, " + Str(p.SetError) + ");\n");
        }

        private static string Member(PropertyModel p, string target) => target + "." + Ident(p.Name);

        private string UniqueName(string name)
        {
            var unique = name;
            for (int n = 2; !_names.Add(unique); n++) unique = name + "_" + n.ToString(CultureInfo.InvariantCulture);
            return unique;
        }

        private static string Sanitize(string s) => new(s.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

        private static bool LeavesRequiredMembers(IMethodSymbol c)
        {
            bool required = false;
            for (var t = c.ContainingType; t != null && !required; t = t.BaseType)
                required = t.GetMembers().Any(m => m is IPropertySymbol { IsRequired: true } || m is IFieldSymbol { IsRequired: true });
            return required && !HasAttribute(c, SetsRequiredMembers);
        }

        private static string Plain(ITypeSymbol t) => CsName(t).Replace("global::", "");

        private string CtorAccessor(ITypeSymbol t, ITypeSymbol[] parameters)
        {
            var id = UniqueName("New_" + Sanitize(Plain(t)));
            _extra.Append("\n    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Constructor)]\n    private static extern ")
                .Append(CsName(t)).Append(' ').Append(id).Append('(')
                .Append(string.Join(", ", parameters.Select((q, i) => CsName(q) + " a" + i.ToString(CultureInfo.InvariantCulture)))).Append(");\n");
            return id;
        }

        private string Accessor(string kind, string name, ITypeSymbol self, ITypeSymbol? result, ITypeSymbol[] parameters)
        {
            var id = UniqueName("Call_" + Sanitize(Plain(self) + "_" + name));
            var ps = new List<string> { CsName(self) + " self" };
            for (int i = 0; i < parameters.Length; i++) ps.Add(CsName(parameters[i]) + " a" + i.ToString(CultureInfo.InvariantCulture));
            _extra.Append("\n    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.")
                .Append(kind).Append(", Name = ").Append(Str(name)).Append(")]\n    private static extern ")
                .Append(result == null || IsVoid(result) ? "void" : CsName(result)).Append(' ').Append(id).Append('(').Append(string.Join(", ", ps)).Append(");\n");
            return id;
        }

        // ---- per type: checks, reads and pushes, as the codec does them ----

        private string Check(ITypeSymbol t, string i)
        {
            if (NullableOfValue(t) is { } u) return "(A.IsNil(L, " + i + ") || " + Check(u, i) + ")";
            if (CheckedRange(t) is { } r) return "A.IsNumberIn(L, " + i + ", " + Num(r.Lo) + ", " + Num(r.Hi) + ")";
            if (IsNumeric(t)) return "A.IsNumber(L, " + i + ")";
            if (IsBool(t)) return "A.IsBool(L, " + i + ")";
            if (IsString(t) || IsBytes(t)) return "A.IsStringOrNil(L, " + i + ")";
            if (IsStrings(t)) return "A.IsStringList(L, s, " + i + ")";
            if (ListElement(t) is { } e) return "A.IsSequence(L, s, " + i + ", typeof(" + CsName(t) + "), " + ListCodec(e) + ".Check)";
            if (Is(t, LuaFunctionName)) return "A.IsFunctionOrNil(L, " + i + ")";
            if (Is(t, LuaTableName)) return "A.IsTableOrNil(L, " + i + ")";
            if (IsObject(t)) return "true";
            if (ValueKind(t) is { } k) return "A.IsValueTable(L, " + i + ", A." + k + ")";
            if (IsDelegate(t)) return "A.IsDelegate(L, s, " + i + ", typeof(" + CsName(t) + "))";
            bool allowNil = !t.IsValueType || NullableUnderlying(t) != null;
            return "A.IsObject(L, s, " + i + ", typeof(" + CsName(t) + "), " + (allowNil ? "true" : "false") + ")";
        }

        private string Read(ITypeSymbol t, string i)
        {
            if (NullableOfValue(t) is { } u) return "(A.IsNil(L, " + i + ") ? default(" + CsName(t) + ") : (" + CsName(t) + ")(" + CsName(u) + ")" + Read(u, i) + ")";
            if (IsEnum(t)) return "(" + CsName(t) + ")(" + CsName(EnumUnderlying(t)) + ")A.ToNumber(L, " + i + ")";
            if (IsNumeric(t)) return "(" + CsName(t) + ")A.ToNumber(L, " + i + ")";
            if (IsBool(t)) return "A.ToBool(L, " + i + ")";
            if (IsString(t)) return "A.ToStr(L, s, " + i + ")";
            if (IsBytes(t)) return "A.ToBytes(L, " + i + ")";
            if (IsStrings(t)) return "A.ToStringList(L, s, " + i + ")";
            if (ListElement(t) is { } e)
                return t is IArrayTypeSymbol ? "A.ToArray(L, s, " + i + ", " + ListCodec(e) + ")" : "(" + CsName(t) + ")A.ToList(L, s, " + i + ", " + ListCodec(e) + ", typeof(" + CsName(t) + "))";
            if (Is(t, LuaFunctionName)) return "A.ToFunction(L, s, " + i + ")";
            if (Is(t, LuaTableName)) return "A.ToTable(L, s, " + i + ")";
            if (IsObject(t)) return "A.ToAny(L, s, " + i + ")";
            if (ValueKind(t) is { } k) return "A.Checked" + k.Substring(4) + "(L, " + i + ")";
            if (IsDelegate(t)) return "(" + CsName(t) + ")A.ToDelegate(L, s, " + i + ", typeof(" + CsName(t) + "))";
            return "(" + CsName(t) + ")A.ToObject(L, s, " + i + ")";
        }

        private static string Push(ITypeSymbol t, string value)
        {
            if (IsEnum(t)) return "A.PushNumber(L, (double)(" + CsName(EnumUnderlying(t)) + ")(" + value + "))";
            if (IsNumeric(t)) return "A.PushNumber(L, (double)(" + value + "))";
            if (IsBool(t)) return "A.PushBool(L, " + value + ")";
            if (IsString(t)) return "A.PushString(L, s, " + value + ")";
            if (IsBytes(t)) return "A.PushBytes(L, " + value + ")";
            if (ValueKind(t) is { } k) return "A.Push" + k.Substring(4) + "(L, s, " + value + ")";
            return "A.PushObject(L, s, " + value + ")";
        }

        // element codecs of list parameters: one static field per element type, its element on the top
        private string ListCodec(ITypeSymbol element)
        {
            if (_lists.TryGetValue(element, out var name)) return name;
            name = UniqueName("List_" + Sanitize(Plain(element)));
            _lists[element] = name;
            var e = CsName(element);
            _extra.Append("\n    private static readonly global::Pelloran.Bramble.Binding.ListCodec<").Append(e).Append("> ").Append(name).Append(" = new(\n        static (L, s, i) => ")
                .Append(Check(element, "-1")).Append(",\n        static (L, s, i) => (").Append(e).Append(")").Append(Read(element, "-1")).Append(");\n");
            return name;
        }

        private static string Default(IParameterSymbol p)
        {
            var t = p.Type;
            var v = p.HasExplicitDefaultValue ? p.ExplicitDefaultValue : null;
            if (v == null) return "default(" + CsName(t) + ")";
            var under = NullableUnderlying(t) ?? t;
            string literal;
            if (IsEnum(under))
                literal = "(" + CsName(under) + ")(" + Convert.ToString(v, CultureInfo.InvariantCulture) + ")";
            else literal = v switch
            {
                string str => Str(str),
                bool b => b ? "true" : "false",
                double d => Num(d),
                float f => float.IsNaN(f) ? "float.NaN" : float.IsPositiveInfinity(f) ? "float.PositiveInfinity" : float.IsNegativeInfinity(f) ? "float.NegativeInfinity" : f.ToString("R", CultureInfo.InvariantCulture) + "f",
                decimal m => m.ToString(CultureInfo.InvariantCulture) + "m",
                _ => "(" + CsName(under) + ")(" + Convert.ToString(v, CultureInfo.InvariantCulture) + (v is ulong ? "UL" : v is long ? "L" : v is uint ? "U" : "") + ")",
            };
            return "(" + CsName(t) + ")" + literal;
        }
    }

    // ---- C# text ----

    private static readonly HashSet<string> CsKeywords = new()
    {
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const", "continue",
        "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern", "false", "finally",
        "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface", "internal", "is", "lock",
        "long", "namespace", "new", "null", "object", "operator", "out", "override", "params", "private", "protected",
        "public", "readonly", "ref", "return", "sbyte", "sealed", "short", "sizeof", "stackalloc", "static", "string",
        "struct", "switch", "this", "throw", "true", "try", "typeof", "uint", "ulong", "unchecked", "unsafe", "ushort",
        "using", "virtual", "void", "volatile", "while",
    };

    private static bool IsCsIdentifier(string name) =>
        name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_');

    private static string Ident(string name) => CsKeywords.Contains(name) ? "@" + name : name;

    private static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Num(double d)
    {
        if (double.IsNaN(d)) return "double.NaN";
        if (double.IsPositiveInfinity(d)) return "double.PositiveInfinity";
        if (double.IsNegativeInfinity(d)) return "double.NegativeInfinity";
        var r = d.ToString("R", CultureInfo.InvariantCulture);
        return r + (d == Math.Floor(d) && r.IndexOf('E') < 0 ? ".0" : "");
    }

    public static string Str(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
