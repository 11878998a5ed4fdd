using Pelloran.Bramble.Binding;
using Pelloran.Loomkit;

namespace Bramble.Gen;

/// <summary>The generated script reference and annotation file of the shell, by path under the repository root.</summary>
public static class ScriptApiFiles
{
    public const string Command = "./loomkit api";
    public const string ReferencePath = "docs/script-api.md";
    public const string AnnotationPath = "src/Pelloran.Loomkit/script/lua/types/loomkit.lua";

    /// <summary>What the files must contain now, from the registration generator's model of the registered types.</summary>
    public static IReadOnlyList<(string Path, string Text)> Generate()
    {
        var api = ScriptApi.Build(LuaBinder.Types, typeof(LuaBinder));
        return new[]
        {
            (ReferencePath, ReferenceWriter.Write(api, Command, AnnotationPath)),
            (AnnotationPath, AnnotationWriter.Write(api, Command)),
        };
    }

    /// <summary>The repository root: the nearest folder up from <paramref name="start"/> holding Brackwater.slnx.</summary>
    public static string? FindRoot(string start)
    {
        for (var d = new DirectoryInfo(Path.GetFullPath(start)); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brackwater.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Writes the files under <paramref name="root"/> (or, with <paramref name="check"/>, only lists the stale ones); returns the exit code.</summary>
    public static int Run(string root, bool check, TextWriter output, TextWriter error)
    {
        int stale = 0;
        foreach (var (path, text) in Generate())
        {
            var full = Path.Combine(root, path);
            bool same = File.Exists(full) && File.ReadAllText(full) == text;
            if (check)
            {
                if (!same)
                {
                    error.WriteLine(path + " is out of date: run `" + Command + "`");
                    stale++;
                }
                continue;
            }
            if (same)
            {
                output.WriteLine("unchanged " + path);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            output.WriteLine("wrote " + path);
        }
        return stale == 0 ? 0 : 1;
    }
}
