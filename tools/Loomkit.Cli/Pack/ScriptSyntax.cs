using System.Text.RegularExpressions;
using Pelloran.Bramble;

namespace Loomkit.Cli.Pack;

/// <summary>Parses every script of a source tree with the client's own Lua parser, so a syntax error stops the build.</summary>
internal static partial class ScriptSyntax
{
    public static void Check(SourceTree tree)
    {
        if (tree.Scripts.Count == 0) return;
        using var state = new LuaState();
        foreach (var folder in tree.Scripts)
            foreach (var (_, file, rel) in folder.Scripts)
            {
                var error = state.SyntaxError(File.ReadAllBytes(file), rel);
                if (error == null) continue;
                // The parser names the chunk itself (shortened when long); the file and line are taken apart from the reason.
                var m = Position().Match(error);
                if (m.Success && int.TryParse(m.Groups[1].Value, out var line))
                    throw new PackException(rel, line, error[(m.Index + m.Length)..]);
                throw new PackException(rel, "", error);
            }
    }

    [GeneratedRegex(@":(\d+): ")]
    private static partial Regex Position();
}
