namespace Pelloran.Bramble.Protobuf;

/// <summary>An enum type: values by name and names by value (the first name of a value wins).</summary>
internal sealed class PbEnum
{
    public string FullName = "";
    public readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
    public readonly Dictionary<int, string> Names = new();
    public int First;
}
