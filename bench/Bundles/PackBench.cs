/*
 * Times Packer.Run on a generated tree, once with no output folder and once with the output of an
 * earlier run in place. Setup builds the source and packs it once; RemoveOutput then clears the
 * output ahead of each FirstBuild iteration, while NoChangeRebuild keeps what is there.
 */
using BenchmarkDotNet.Attributes;
using Loomkit.Cli.Pack;

/// <summary>`loomkit pack` of a source with 1,000 small assets in 50 folders: a first build, and a rebuild with nothing changed.</summary>
[MemoryDiagnoser]
public class PackBench
{
    private string _dir = "";
    private PackOptions _options = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("pack-bench-").FullName;
        for (int f = 0; f < 50; f++)
            for (int i = 0; i < 20; i++)
            {
                var folder = Path.Combine(_dir, "game", "res", "set" + f);
                Directory.CreateDirectory(folder);
                // Even indexes become images and odd ones text, ten of each per folder; the seed f
                // + i repeats, so pic2 in set0 has the same pixels as pic0 in set2.
                if (i % 2 == 0) File.WriteAllBytes(Path.Combine(folder, $"pic{i}.png"), BenchData.Png(16, 16, f + i));
                else File.WriteAllText(Path.Combine(folder, $"row{i}.txt"), $"folder {f} row {i} " + new string('x', 200));
            }
        _options = new PackOptions { Source = Path.Combine(_dir, "game"), Output = Path.Combine(_dir, "out"), Blur = 3, Channel = "bench" };
        Packer.Run(_options);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [IterationSetup(Target = nameof(FirstBuild))]
    public void RemoveOutput()
    {
        if (Directory.Exists(_options.Output)) Directory.Delete(_options.Output, true);
    }

    [Benchmark]
    public int FirstBuild() => Packer.Run(_options).Files.Count;

    [Benchmark]
    public int NoChangeRebuild() => Packer.Run(_options).Files.Count;
}
