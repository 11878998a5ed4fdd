/*
 * Times a loop body that runs as many operations as it is told, then divides the elapsed time and
 * allocated bytes by that count.
 */
using System.Diagnostics;

namespace Bramble.Bench;

/// <summary>A careful stopwatch: warm-up, then the best of several runs; allocation from the thread's counter.</summary>
public static class Measure
{
    public static (double Ns, double Bytes) Run(Action<int> body, int n, int repeats = 5)
    {
        body(Math.Max(1000, n / 20));
        body(Math.Max(1000, n / 20));
        double best = double.MaxValue, bytes = 0;
        for (int r = 0; r < repeats; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            body(n);
            sw.Stop();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            double ns = sw.Elapsed.TotalNanoseconds / n;
            // The bytes kept belong to the fastest run, so they may not be the lowest seen.
            if (ns < best) { best = ns; bytes = (double)(a1 - a0) / n; }
        }
        return (best, bytes);
    }
}
