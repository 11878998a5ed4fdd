using System.Text;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater.Fuzz;

/// <summary>Blurred bundles (marker and cipher) through the shell's loader, then opened and read whole.</summary>
public sealed class BlurredTarget : FuzzTarget
{
    private const string Key = "chan_fuzz";
    private readonly FileUtil _files = new() { BlurEnableSource = () => 3, BlurKeySource = () => Key };

    public override string Name => "blurred";

    public override IReadOnlyList<byte[]> Seeds() => Samples.Bundles().Select(Blur).ToArray();

    private static byte[] Blur(byte[] plain) =>
        [.. Encoding.UTF8.GetBytes(Key), .. EncryptUtil.EncryptXXTEA(plain, Encoding.UTF8.GetBytes(ClientSettings.XxteaKey))];

    // Any edit of the cipher scrambles the whole plaintext; half the inputs edit the bundle
    // inside instead, so that damaged bundles also reach the reader through the cipher.
    public override byte[] Mutate(Mutator m, byte[] input, IReadOnlyList<byte[]> corpus)
    {
        if (m.Random.Next(2) == 0) return m.Bytes(input, corpus);
        try { return Blur(m.Zip(_files.UnblurPackagedBytes(input), [])); }
        catch (DataFileException) { return m.Bytes(input, corpus); }
    }

    public override bool Run(byte[] input)
    {
        byte[] plain;
        try { plain = _files.UnblurPackagedBytes(input); }
        catch (DataFileException) { return false; }
        return BundleTarget.LoadAll(plain);
    }
}
