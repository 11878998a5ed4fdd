/*
 * Compares a full pack with an in-memory build whose result is synced to a development folder.
 * Setup copies the sample game to a temporary folder, so the edits do not touch the repository,
 * and syncs once to give later runs something to differ from. Edit then changes one script before
 * each EditAndRepack iteration.
 */
using BenchmarkDotNet.Attributes;
using Loomkit.Cli.Pack;
using Loomkit.Cli.Watch;

/// <summary>
/// The watch loop's pack after one script edit in the sample game (build in memory, write what
/// differs), against `loomkit pack` of the same source into a fresh folder.
/// </summary>
[MemoryDiagnoser]
public class WatchBench
{
    private string _dir = "";
    private string _script = "";
    private PackOptions _options = null!;
    private int _edit;

    [GlobalSetup]
    public void Setup()
    {
        // Climbs from the program's folder to the one holding Brackwater.slnx; with no such folder
        // above, Parent ends as null and the loop throws.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Brackwater.slnx"))) repo = repo.Parent!;
        _dir = Directory.CreateTempSubdirectory("watch-bench-").FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repo.FullName, "game"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_dir, "game", Path.GetRelativePath(Path.Combine(repo.FullName, "game"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _script = Path.Combine(_dir, "game", "src", "code", "city.lua");
        _options = new PackOptions { Source = Path.Combine(_dir, "game"), Output = Path.Combine(_dir, "dev") };
        var build = Packer.Build(_options);
        DevelopmentCopy.Sync(_options.Output, build.Stored);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>
    /// The rising counter makes each appended Lua comment new, so the script's bytes differ from
    /// the last pack.
    /// </summary>
    [IterationSetup(Target = nameof(EditAndRepack))]
    public void Edit() => File.AppendAllText(_script, $"\n-- edit {++_edit}\n");

    [Benchmark(Baseline = true)]
    public int FullPack() => Packer.Run(_options with { Output = Path.Combine(_dir, "full") }).Files.Count;

    [Benchmark]
    public int EditAndRepack() => DevelopmentCopy.Sync(_options.Output, Packer.Build(_options).Stored).Count;
}
