namespace Pelloran.Bramble.Protobuf;

/// <summary>A message type: its fields by number and by name.</summary>
internal sealed class PbMessage
{
    public string FullName = "";
    public bool Proto3;
    public bool IsMapEntry;
    public readonly List<PbField> Fields = new();
    public readonly Dictionary<int, PbField> ByNumber = new();
    public readonly Dictionary<string, PbField> ByName = new(StringComparer.Ordinal);
}
