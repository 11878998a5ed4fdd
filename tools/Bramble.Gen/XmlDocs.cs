/*
 * Finds the XML documentation of reflected members and flattens it to single-line text. Each
 * public query goes through Element, which maps a member to its generic definition, loads the XML
 * file beside its assembly on first need, and looks the element up by the id from DocId. Text then
 * renders the chosen child element, turning references and code into backticked words. The parsed
 * files stay cached for the life of the instance.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Bramble.Gen;

/// <summary>The XML documentation comments of the assemblies that declare the documented members.</summary>
public sealed class XmlDocs
{
    /// <summary>
    /// A null value records that the assembly has no XML file, so Load is not tried again for it.
    /// </summary>
    private readonly Dictionary<Assembly, Dictionary<string, XElement>?> _files = new();

    /// <summary>The summary of a type or member, on one line; null when it has none or its assembly ships no comments.</summary>
    public string? Summary(MemberInfo m) => Text(Element(m)?.Element("summary"));

    /// <summary>The comment of a method's or constructor's parameter.</summary>
    public string? Param(MethodBase m, string name) =>
        Text(Element(m)?.Elements("param").FirstOrDefault(e => (string?)e.Attribute("name") == name));

    public string? Returns(MethodBase m) => Text(Element(m)?.Element("returns"));

    private XElement? Element(MemberInfo m)
    {
        m = Definition(m);
        // A type answers for itself, even when nested; other members go by their declaring type. A
        // member with neither has no documentation.
        var asm = (m as Type ?? m.DeclaringType)?.Assembly;
        if (asm == null) return null;
        if (!_files.TryGetValue(asm, out var members)) _files[asm] = members = Load(asm);
        var id = DocId.Of(m);
        return id != null && members != null && members.TryGetValue(id, out var e) ? e : null;
    }

    // Members of a constructed generic type are documented on its definition.
    private static MemberInfo Definition(MemberInfo m)
    {
        var t = m.DeclaringType;
        if (m is Type || t == null || !t.IsConstructedGenericType) return m;
        var def = t.GetGenericTypeDefinition();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // A constructed member shares its metadata token with its definition: a method of
        // List<int> matches the one on List<T>. Tokens are unique only within a module, hence the
        // second test.
        return def.GetMembers(all).FirstOrDefault(x => x.MetadataToken == m.MetadataToken && x.Module == m.Module) ?? m;
    }

    private static Dictionary<string, XElement>? Load(Assembly asm)
    {
        if (string.IsNullOrEmpty(asm.Location)) return null;
        var path = Path.ChangeExtension(asm.Location, ".xml");
        if (!File.Exists(path)) return null;
        var result = new Dictionary<string, XElement>(StringComparer.Ordinal);
        // Keys keep their kind prefix, as in "T:" or "M:", and must match DocId.Of exactly. When a
        // name occurs twice the later element wins.
        foreach (var e in XDocument.Load(path).Descendants("member"))
            if ((string?)e.Attribute("name") is { } name) result[name] = e;
        return result;
    }

    private static readonly Regex Spaces = new(@"\s+", RegexOptions.Compiled);

    private static string? Text(XElement? e)
    {
        if (e == null) return null;
        var sb = new StringBuilder();
        Render(e, sb);
        // Collapsing comes after rendering, so line breaks in the source and the padding added by
        // Render both shrink to one space.
        var text = Spaces.Replace(sb.ToString(), " ").Trim();
        return text.Length == 0 ? null : text;
    }

    private static void Render(XElement e, StringBuilder sb)
    {
        foreach (var n in e.Nodes())
        {
            switch (n)
            {
                case XText t:
                    sb.Append(t.Value);
                    break;
                case XElement x when x.Name == "see" || x.Name == "seealso":
                    var word = (string?)x.Attribute("langword");
                    var cref = (string?)x.Attribute("cref");
                    var inner = x.Value;
                    // Inner text wins, then langword, then the shortened cref.
                    sb.Append('`').Append(inner.Length > 0 ? inner : word ?? ShortCref(cref ?? "")).Append('`');
                    break;
                case XElement x when x.Name == "paramref" || x.Name == "typeparamref":
                    sb.Append('`').Append((string?)x.Attribute("name")).Append('`');
                    break;
                case XElement x when x.Name == "c":
                    sb.Append('`').Append(x.Value).Append('`');
                    break;
                // The padding keeps neighbouring blocks apart: two para elements holding "a" and
                // "b" read "a b", not "ab".
                case XElement x:
                    sb.Append(' ');
                    Render(x, sb);
                    sb.Append(' ');
                    break;
            }
        }
    }

    // "M:Pelloran.Engine.Transform.SetParent(Pelloran.Engine.Transform,System.Boolean)" reads as "Transform.SetParent".
    private static string ShortCref(string cref)
    {
        var s = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        int paren = s.IndexOf('(');
        // The parameter list must go before the split, because its type names contain dots too.
        if (paren >= 0) s = s[..paren];
        // Drops generic arity marks: "List`1" becomes "List".
        s = Regex.Replace(s, "`+\\d+", "");
        var parts = s.Split('.');
        return cref.StartsWith("T:", StringComparison.Ordinal) || parts.Length < 2 ? parts[^1] : parts[^2] + "." + parts[^1];
    }
}
