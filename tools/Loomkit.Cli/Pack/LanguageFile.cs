using System.Text;

namespace Loomkit.Cli.Pack;

/// <summary>Checks the UI language files, whose header lines the client reads as "group|key".</summary>
internal static class LanguageFile
{
    public static bool IsLanguageFile(string rel) =>
        rel.StartsWith("src/config/language/uitext_", StringComparison.Ordinal) && rel.EndsWith(".txt", StringComparison.Ordinal);

    /// <summary>A header with other than two fields would end the client's reading there; stop the build instead.</summary>
    public static void Check(string rel, byte[] bytes)
    {
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (!line.Contains('|')) continue;
            if (line.Split('|').Length != 2) throw new PackException(rel, $"line {i + 1}", $"a header line is group|key, with exactly one \"|\": '{line}'");
        }
    }
}
