/*
 * Feeds one JSON parser per instance: each factory method pairs a target name with a seed function
 * and a read delegate, and the runner calls Seeds, then Mutate, then Run with the result. A
 * DataFileException from the delegate counts as a refusal, while any other exception leaves Run
 * and is recorded by the runner as an escape.
 */
using Pelloran.Engine;

namespace Brackwater.Fuzz;

/// <summary>A reader of one JSON format, fed JSON-aware mutations of its samples.</summary>
public sealed class JsonTarget(string name, Func<IReadOnlyList<byte[]>> seeds, Action<string> read) : FuzzTarget
{
    public override string Name => name;

    public override IReadOnlyList<byte[]> Seeds() => seeds();

    public override byte[] Mutate(Mutator m, byte[] input, IReadOnlyList<byte[]> corpus) => m.Json(input, corpus);

    public override bool Run(byte[] input)
    {
        try
        {
            // Invalid UTF-8 becomes U+FFFD here instead of throwing, so byte-level damage still
            // reaches the parser as text.
            read(System.Text.Encoding.UTF8.GetString(input));
            return true;
        }
        catch (DataFileException)
        {
            return false;
        }
    }

    private sealed class NoAssets : IAssetResolver
    {
        public object? Resolve(string bundle, string name, Type expected) => null;
    }

    /// <summary>
    /// The seed is the index entry unzipped from the first sample bundle, so it follows whatever
    /// the builder writes.
    /// </summary>
    public static JsonTarget Index() => new("index",
        () => [Samples.Utf8(ReadIndex(Samples.Bundles()[0]))],
        text => BundleIndex.Parse(text, "bundle.json"));

    public static JsonTarget Manifest() => new("manifest",
        () => [Samples.Utf8(Samples.Manifest().ToJson())],
        text => AssetBundleManifest.Parse(text, "manifest.json"));

    public static JsonTarget Template() => new("template",
        () => [Samples.Utf8(Samples.Template)],
        text => TemplateFile.Read(text, "Panel.template.json", new NoAssets()));

    public static JsonTarget Scene() => new("scene",
        () => [Samples.Utf8(Samples.Scene)],
        text => SceneFile.Read(text, "Hall", new NoAssets()));

    private static string ReadIndex(byte[] bundle) =>
        System.Text.Encoding.UTF8.GetString(ZipForgery.Read(bundle)[BundleFormat.IndexEntryName]);
}
