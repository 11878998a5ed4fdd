namespace Brackwater.Fuzz;

/// <summary>
/// One reader of outside data under test: seed inputs it accepts, how to mutate them, and a run
/// that feeds it one input. A run returns normally whether the reader took the input or refused it
/// the documented way; any other exception is a finding.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name on the command line and in test names.</summary>
    public abstract string Name { get; }

    /// <summary>Inputs the reader accepts; mutations start from these.</summary>
    public abstract IReadOnlyList<byte[]> Seeds();

    /// <summary>A mutation of <paramref name="input"/>; byte edits unless the format wants better.</summary>
    public virtual byte[] Mutate(Mutator m, byte[] input, IReadOnlyList<byte[]> corpus) => m.Bytes(input, corpus);

    /// <summary>Feeds one input: true when the reader took it, false when it refused it as documented.</summary>
    public abstract bool Run(byte[] input);
}
