namespace Pelloran.Bramble.Protobuf;

/// <summary>Field types as descriptor.proto numbers them, and the wire facts about each.</summary>
internal static class PbTypes
{
    public const int Double = 1, Float = 2, Int64 = 3, UInt64 = 4, Int32 = 5, Fixed64 = 6, Fixed32 = 7, Bool = 8,
        String = 9, Group = 10, Message = 11, Bytes = 12, UInt32 = 13, Enum = 14, SFixed32 = 15, SFixed64 = 16, SInt32 = 17, SInt64 = 18;

    public static int WireType(int type) => type switch
    {
        Double or Fixed64 or SFixed64 => 1,
        String or Bytes or Message => 2,
        Float or Fixed32 or SFixed32 => 5,
        _ => 0,
    };

    public static bool Packable(int type) => WireType(type) != 2 && type != Group;

    /// <summary>Integers, booleans and strings: the key types a map may have.</summary>
    public static bool IsMapKey(int type) => type is Int64 or UInt64 or Int32 or Fixed64 or Fixed32 or Bool or String
        or UInt32 or SFixed32 or SFixed64 or SInt32 or SInt64;
}
