using System.Diagnostics;

namespace Brackwater.Fuzz;

/// <summary>Runs a target over mutated inputs from a fixed seed, for a count of inputs or a time.</summary>
public static class FuzzRunner
{
    public static FuzzReport Run(FuzzTarget target, int seed, int count, TimeSpan? time = null)
    {
        var mutator = new Mutator(seed);
        var seeds = target.Seeds();
        var report = new FuzzReport { Target = target.Name };
        var clock = Stopwatch.StartNew();
        foreach (var s in seeds) Feed(target, s, -1, report);
        for (int i = 0; time != null ? clock.Elapsed < time : i < count; i++)
        {
            var input = seeds[mutator.Random.Next(seeds.Count)];
            // a few edits on top of each other reach further than one
            int depth = 1 + mutator.Random.Next(3);
            for (int d = 0; d < depth; d++) input = target.Mutate(mutator, input, seeds);
            Feed(target, input, i, report);
        }
        return report;
    }

    private static void Feed(FuzzTarget target, byte[] input, int index, FuzzReport report)
    {
        report.Inputs++;
        try
        {
            if (target.Run(input)) report.Accepted++;
            else if (index < 0) report.SeedsRefused++;
            else report.Rejected++;
        }
        catch (Exception e)
        {
            var frame = new StackTrace(e).GetFrames().FirstOrDefault(f => f.GetMethod() != null)?.GetMethod();
            var kind = e.GetType().Name + " in " + (frame == null ? "?" : frame.DeclaringType?.Name + "." + frame.Name);
            report.Escapes.TryAdd(kind, (e, input, index));
        }
    }
}
