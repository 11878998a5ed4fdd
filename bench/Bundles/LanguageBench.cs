using BenchmarkDotNet.Attributes;
using Pelloran.Loomkit;

/// <summary>
/// Reading a language file whose lines lost their "|" (one entry of many text lines), against the
/// floor: the same lines trimmed and counted, without building any text.
/// </summary>
[MemoryDiagnoser]
public class LanguageBench
{
    private string[] _lines = [];

    [Params(100_000, 1_000_000)]
    public int Bytes;

    [GlobalSetup]
    public void Setup() =>
        _lines = ["Panel|Title", .. Enumerable.Repeat("0123456789abcdef", Bytes / 17)];

    [Benchmark(Baseline = true)]
    public int TrimOnly()
    {
        int n = 0;
        foreach (var line in _lines) n += line.AsSpan().Trim().Length;
        return n;
    }

    [Benchmark]
    public int Parse() => ResourceManager.ParseLanguageText(_lines)["Panel"]["Title"].Length;
}
