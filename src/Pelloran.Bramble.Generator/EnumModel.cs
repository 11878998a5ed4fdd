using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Pelloran.Bramble.Generator;

/// <summary>
/// An enumeration scripts see as a global table (<c>[ScriptEnum]</c>): its script name and its
/// members' names and numbers, in declaration order; and the Lua that declares it.
/// </summary>
public sealed class EnumModel
{
    public const string ScriptEnum = "Pelloran.Bramble.Binding.ScriptEnumAttribute";

    public EnumModel(string name, INamedTypeSymbol type)
    {
        Name = name;
        Type = type;
        foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (!f.HasConstantValue || f.IsImplicitlyDeclared) continue;
            if (!ClassModel.IsIdentifier(f.Name)) throw new InvalidOperationException(TypeRules.MetadataName(type) + "." + f.Name + " is no script name");
            Members.Add(new KeyValuePair<string, string>(f.Name, Number(f.ConstantValue!)));
        }
    }

    public string Name { get; }
    public INamedTypeSymbol Type { get; }

    /// <summary>Name and number (as Lua reads it) of each member.</summary>
    public List<KeyValuePair<string, string>> Members { get; } = new();

    private static string Number(object v) => v is ulong u ? u.ToString(CultureInfo.InvariantCulture) : Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The enumerations of <paramref name="owner"/>'s <c>[ScriptEnum(typeof(T), name)]</c> attributes
    /// and those of its assembly marked <c>[ScriptEnum(name)]</c>, ordered by script name.
    /// </summary>
    public static List<EnumModel> Collect(INamedTypeSymbol owner)
    {
        var found = new List<EnumModel>();
        foreach (var a in Marks(owner))
        {
            if (a.ConstructorArguments.Length != 2 || a.ConstructorArguments[0].Value is not INamedTypeSymbol t || a.ConstructorArguments[1].Value is not string name)
                throw new InvalidOperationException("[ScriptEnum] on a registrations class names the enumeration and its script name");
            found.Add(Of(t, name));
        }
        Walk(owner.ContainingAssembly.GlobalNamespace, found);
        var twice = found.GroupBy(e => e.Name).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidOperationException("two enumerations are the script table " + twice.Key);
        return found.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>Whether the registrations class names enumerations of its own (<c>[ScriptEnum(typeof(T), name)]</c>).</summary>
    public static bool HasMarks(INamedTypeSymbol owner) => Marks(owner).Any();

    private static IEnumerable<AttributeData> Marks(ISymbol s) =>
        s.GetAttributes().Where(a => a.AttributeClass != null && TypeRules.MetadataName(a.AttributeClass) == ScriptEnum);

    private static EnumModel Of(INamedTypeSymbol t, string name)
    {
        if (t.TypeKind != TypeKind.Enum) throw new InvalidOperationException("[ScriptEnum] " + TypeRules.MetadataName(t) + " is not an enumeration");
        if (!ClassModel.IsIdentifier(name)) throw new InvalidOperationException("[ScriptEnum] " + name + " is no script name");
        return new EnumModel(name, t);
    }

    private static void Walk(INamespaceOrTypeSymbol container, List<EnumModel> found)
    {
        foreach (var m in container.GetMembers())
        {
            if (m is INamespaceSymbol ns) Walk(ns, found);
            else if (m is INamedTypeSymbol t)
            {
                if (t.TypeKind == TypeKind.Enum)
                {
                    foreach (var a in Marks(t))
                    {
                        if (a.ConstructorArguments.Length != 1 || a.ConstructorArguments[0].Value is not string name)
                            throw new InvalidOperationException("[ScriptEnum] on " + TypeRules.MetadataName(t) + " takes its script name only");
                        found.Add(Of(t, name));
                    }
                }
                else Walk(t, found);
            }
        }
    }

    /// <summary>
    /// The Lua that makes the table; with the summaries given (the annotation file), each line of
    /// them as a <c>---</c> comment and the table marked <c>---@enum</c>.
    /// </summary>
    public string Lua(string? summary = null, Func<string, string?>? memberSummary = null, bool annotate = false)
    {
        var sb = new StringBuilder();
        if (annotate)
        {
            Comment(sb, "", summary);
            sb.Append("---@enum ").Append(Name).Append('\n');
        }
        sb.Append(Name).Append(" = {\n");
        foreach (var m in Members)
        {
            if (annotate) Comment(sb, "    ", memberSummary?.Invoke(m.Key));
            sb.Append("    ").Append(m.Key).Append(" = ").Append(m.Value).Append(",\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void Comment(StringBuilder sb, string indent, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var line in text!.Split('\n')) sb.Append(indent).Append("---").Append(line.Trim()).Append('\n');
    }
}
