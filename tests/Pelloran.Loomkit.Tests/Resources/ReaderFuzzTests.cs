using Brackwater.Fuzz;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// A short fixed-seed mutation run over every reader of outside data (tools/Fuzz has the long
/// one): nothing may escape but the reader's documented refusal, and the seeds must be taken, or
/// the run would prove nothing.
/// </summary>
public sealed class ReaderFuzzTests
{
    public static TheoryData<string> Readers => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Readers))]
    public void Mutated_input_is_taken_or_refused_the_documented_way(string reader)
    {
        // The readers' refusal lines go to this world's console, silenced, and reach no other test.
        var world = new World();
        world.Engine.Console.EchoToStandardStreams = false;
        var target = FuzzTargets.Create(reader);
        try
        {
            var report = FuzzRunner.Run(target, seed: 20261224, count: reader == "bundle" || reader == "blurred" ? 1500 : 3000);

            Assert.True(report.Escapes.Count == 0, report.ToString());
            Assert.Equal(0, report.SeedsRefused);
            Assert.True(report.Accepted > target.Seeds().Count, "no mutation was taken: " + report);
        }
        finally
        {
            (target as IDisposable)?.Dispose();
            world.Shutdown();
        }
    }
}
