/*
 * Builds the protobuf schema and the Lua message texts that PbTarget uses as seeds. Schema
 * assembles descriptors in code and serializes them; PbTarget loads those bytes first, then pastes
 * each Messages table into a pb.encode call. Field names and value kinds in the tables therefore
 * have to stay in step with the descriptors.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using T = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using L = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Brackwater.Fuzz;

/// <summary>A schema with every field kind, maps and a tree-shaped message, written as a FileDescriptorSet.</summary>
public static class PbSamples
{
    /// <summary>
    /// These join the file's package and a message name, without the leading dot that descriptor
    /// references carry. PbTarget's decode script repeats both as literals, so a rename has to be
    /// made there too.
    /// </summary>
    public const string Bag = "fz.Bag", Tree = "fz.Tree";

    private static FieldDescriptorProto F(string name, int number, T type, string typeName = "", L label = L.Optional) =>
        new() { Name = name, Number = number, Type = type, TypeName = typeName, Label = label };

    /// <summary>
    /// Protobuf carries a map as a repeated message with key as field 1 and value as field 2; the
    /// MapEntry option marks it as a map. The caller must nest the result in the owning message and
    /// point a repeated field at it, as scores does with ".fz.Bag.ScoresEntry".
    /// </summary>
    private static DescriptorProto MapEntry(string name, T key, T value, string valueType = "")
    {
        var d = new DescriptorProto { Name = name, Options = new MessageOptions { MapEntry = true } };
        d.Field.Add(F("key", 1, key));
        d.Field.Add(F("value", 2, value, valueType));
        return d;
    }

    public static byte[] Schema()
    {
        var tint = new EnumDescriptorProto { Name = "Tint" };
        // In proto3 the first enum value must be zero.
        tint.Value.Add(new EnumValueDescriptorProto { Name = "NONE", Number = 0 });
        tint.Value.Add(new EnumValueDescriptorProto { Name = "RED", Number = 1 });
        var item = new DescriptorProto { Name = "Item" };
        item.Field.Add(F("id", 1, T.Int32));
        item.Field.Add(F("name", 2, T.String));
        var bag = new DescriptorProto { Name = "Bag" };
        // Field numbers cross 15 on purpose of tag size: packed nums (15) has the one-byte tag 15
        // * 8 + 2 = 122, while items (16) gives 130, which needs two bytes.
        bag.Field.Add([
            F("i32", 1, T.Int32), F("i64", 2, T.Int64), F("u32", 3, T.Uint32), F("s32", 4, T.Sint32), F("s64", 5, T.Sint64),
            F("f32", 6, T.Fixed32), F("sf64", 7, T.Sfixed64), F("d", 8, T.Double), F("f", 9, T.Float), F("b", 10, T.Bool),
            F("s", 11, T.String), F("raw", 12, T.Bytes), F("tint", 13, T.Enum, ".fz.Tint"), F("item", 14, T.Message, ".fz.Item"),
            F("nums", 15, T.Int32, "", L.Repeated), F("items", 16, T.Message, ".fz.Item", L.Repeated),
            F("scores", 17, T.Message, ".fz.Bag.ScoresEntry", L.Repeated), F("tags", 18, T.String, "", L.Repeated),
            F("byid", 19, T.Message, ".fz.Bag.ByidEntry", L.Repeated), F("fs", 20, T.Float, "", L.Repeated),
        ]);
        bag.NestedType.Add(MapEntry("ScoresEntry", T.String, T.Int32));
        bag.NestedType.Add(MapEntry("ByidEntry", T.Int64, T.Message, ".fz.Item"));
        var tree = new DescriptorProto { Name = "Tree" };
        // Tree contains itself both directly and as a map value, so decoding it recurses along two
        // paths.
        tree.Field.Add([F("child", 1, T.Message, ".fz.Tree"), F("v", 2, T.Int32), F("kids", 3, T.Message, ".fz.Tree.KidsEntry", L.Repeated)]);
        tree.NestedType.Add(MapEntry("KidsEntry", T.String, T.Message, ".fz.Tree"));
        var file = new FileDescriptorProto { Name = "fz.proto", Package = "fz", Syntax = "proto3" };
        file.EnumType.Add(tint);
        file.MessageType.Add([item, bag, tree]);
        // The file is wrapped in a set, so the seed's outermost layer is a FileDescriptorSet.
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    /// <summary>Lua tables that the schema encodes, one per message sample.</summary>
    public static readonly (string Type, string Table)[] Messages =
    [
        (Bag, """{ i32 = -5, i64 = 1234567890123, u32 = 4000000000, s32 = -77, s64 = -9000000000, f32 = 123456, sf64 = -42, d = 2.5, f = 0.25, b = true, s = "勇者", raw = "\0\1\2", tint = "RED", item = { id = 7, name = "sword" }, nums = { 1, 2, 300 }, items = { { id = 1 }, { id = 2, name = "b" } }, scores = { alice = 10, bob = -3 }, tags = { "x", "y" }, byid = { [5] = { id = 5 } }, fs = { 0.5, -1 } }"""),
        (Tree, """{ v = 1, child = { v = 2, child = { v = 3 } }, kids = { a = { v = 4 }, b = { kids = { c = { v = 5 } } } } }"""),
    ];
}
