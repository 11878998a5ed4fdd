namespace Pelloran.Bramble.Protobuf;

/// <summary>A field of a message as the descriptor gives it.</summary>
internal sealed class PbField
{
    public string Name = "";
    public int Number;
    public int Label = 1;           // 1 optional, 2 required, 3 repeated
    public int Type;                // descriptor.proto's FieldDescriptorProto.Type
    public string TypeName = "";
    public string? Default;
    public bool? Packed;
    public bool Repeated => Label == 3;
}
