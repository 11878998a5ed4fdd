/*
 * Feeds the pb module over-deep schemas, over-deep messages, self-containing tables and maps with
 * unusable keys, and expects ordinary script errors. Nest and MapSchema build the bytes in C#, and
 * Run passes them to Lua through the static ByteSink.Next, which the script collects with
 * Sink.Give(). Because that slot is static, it must be set just before the code that reads it, and
 * tests using it must not overlap. Small valid inputs are tried as well, to show that the limits
 * do not refuse normal use.
 */
using Bramble.Test;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Pelloran.Bramble.Protobuf;
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

/// <summary>
/// Schemas and messages built to hurt: each must end in a script error that pcall catches (or in
/// nil and a message from pb.load), never in a stack overflow or an unprotected error.
/// </summary>
[Collection("pb-depth")]
public sealed class PbHostileTests : IDisposable
{
    private readonly LuaState _lua = new();

    public PbHostileTests()
    {
        PbModule.Open(_lua);
        _lua.Register(typeof(ByteSink));
        _lua.DoString("Sink = Pelloran.Bramble.Tests.Fixtures.ByteSink");
        var path = Path.Combine(AppContext.BaseDirectory, "schemas.pb").Replace("\\", "/");
        Assert.Equal(true, _lua.DoString("return pb.loadfile('" + path + "')")[0]);
    }

    public void Dispose()
    {
        _lua.Dispose();
    }

    /// <summary>
    /// <paramref name="levels"/> length-delimited fields, each inside the one before: written back
    /// to front, so that a deep nest costs linear time.
    /// </summary>
    private static byte[] Nest(int levels, int field, byte[] innermost, byte[] prefix) => Nest(levels, [field], innermost, prefix);

    /// <summary>As above, the fields taken in turn from <paramref name="fields"/>, innermost first.</summary>
    private static byte[] Nest(int levels, int[] fields, byte[] innermost, byte[] prefix)
    {
        // Room for the worst case: each level adds its prefix, one tag byte and at most five
        // length bytes. The unused front is cut off on return.
        var buf = new byte[innermost.Length + levels * (prefix.Length + 6)];
        int pos = buf.Length;
        // Moves the write position down and copies there, so calls must come in reverse of the
        // order on the wire.
        void Put(ReadOnlySpan<byte> b) { pos -= b.Length; b.CopyTo(buf.AsSpan(pos)); }
        Put(innermost);
        Span<byte> v = stackalloc byte[5];
        for (int i = 0; i < levels; i++)
        {
            int len = buf.Length - pos;
            int n = 0;
            // Writes the length as a varint, low seven bits first, with the high bit set while
            // more follow: 300 becomes 0xAC 0x02.
            for (uint x = (uint)len; ; x >>= 7) { v[n++] = (byte)(x < 0x80 ? x : (x & 0x7F) | 0x80); if (x < 0x80) break; }
            Put(v[..n]);
            // Tag for wire type 2, length-delimited: field 1 gives 0x0A, field 3 gives 0x1A. The
            // tag is a single byte, so field numbers must stay within 1 to 15.
            Put([(byte)(fields[i % fields.Length] << 3 | 2)]);
            Put(prefix);
        }
        return buf[pos..];
    }

    /// <summary>
    /// Evaluates one expression under pcall and returns three slots. On success they are true and
    /// the first two results; on a script error they are false, the error and nil. pb.load reports
    /// a bad schema in the second way a caller sees, as true, nil and a message.
    /// </summary>
    private object?[] Run(string code, byte[]? next = null)
    {
        ByteSink.Next = next;
        return _lua.DoString("local ok, a, b = pcall(function() return " + code + " end) return ok, a, b");
    }

    [Fact]
    public void A_schema_of_twenty_thousand_nested_types_is_refused()
    {
        // DescriptorProto { name = "a"; nested_type (3) = DescriptorProto { ... } }
        byte[] name = [0x0A, 0x01, (byte)'a'];
        // Passing name as both the innermost bytes and the prefix gives every descriptor in the
        // chain a name. The next two steps wrap the chain as field 4 of a file and field 1 of a
        // set.
        var message = Nest(20_000, 3, name, name);
        var file = Nest(1, 4, message, []);
        var set = Nest(1, 1, file, []);

        var r = Run("pb.load(Sink.Give())", set);

        Assert.Equal(true, r[0]);
        Assert.Null(r[1]);
        Assert.Contains("nested deeper than 100 levels", (string)r[2]!);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(99, true)]
    [InlineData(101, false)]
    [InlineData(20_000, false)]
    public void A_tree_message_decodes_up_to_the_depth_limit_and_fails_past_it(int depth, bool decodes)
    {
        // The outermost message is a level without a tag of its own, so depth 99 needs 98 nested
        // fields.
        var bytes = Nest(depth - 1, 1, [0x10, 0x07], []); // the innermost Tree holds v = 7

        var r = Run("pb.decode('bramble.test.Tree', Sink.Give())", bytes);

        Assert.Equal(decodes, r[0]);
        if (!decodes) Assert.EndsWith("pb.decode: message nested deeper than 100 levels", (string)r[1]!);
    }

    [Fact]
    public void Map_values_count_as_levels_too()
    {
        // kids[""] = Tree { kids[""] = ... }: an entry and its value are two levels
        var bytes = Nest(10_000, [2, 3], [], []);
        // Fields alternate from the inside out, value (2) then kids (3), so 10,000 levels make
        // 5,000 map entries.
        var r = Run("pb.decode('bramble.test.Tree', Sink.Give())", bytes);
        Assert.Equal(false, r[0]);
        Assert.Contains("nested deeper than", (string)r[1]!);
    }

    [Fact]
    public void The_limit_belongs_to_the_state_that_opened_the_module_with_it()
    {
        using var shallow = new LuaState();
        PbModule.Open(shallow, 5);
        shallow.Register(typeof(ByteSink));
        var path = Path.Combine(AppContext.BaseDirectory, "schemas.pb").Replace("\\", "/");
        shallow.DoString("Sink = Pelloran.Bramble.Tests.Fixtures.ByteSink pb.loadfile('" + path + "')");
        object? Decodes(LuaState lua, int levels)
        {
            ByteSink.Next = Nest(levels, 1, [], []);
            return lua.DoString("return (pcall(pb.decode, 'bramble.test.Tree', Sink.Give()))")[0];
        }
        // With a limit of 5, four nested fields plus the outermost message make exactly five
        // levels and pass; a fifth field makes six and fails.
        Assert.Equal(true, Decodes(shallow, 4));
        Assert.Equal(false, Decodes(shallow, 5));
        Assert.Equal(true, Decodes(_lua, 5)); // the other state keeps its own limit
        Assert.Equal((5, PbModule.DefaultMaxDepth), (PbModule.MaxDepthOf(shallow), PbModule.MaxDepthOf(_lua)));
        using var refused = new LuaState();
        // Zero is outside the accepted range and is reported as a C# exception, not a script
        // error.
        Assert.Throws<ArgumentOutOfRangeException>(() => PbModule.Open(refused, 0));
    }

    [Fact]
    public void A_table_that_holds_itself_is_refused_by_encode()
    {
        // The table is its own child, so encoding would never reach an end without the depth
        // limit.
        var r = _lua.DoString("local t = { v = 1 } t.child = t return pcall(pb.encode, 'bramble.test.Tree', t)");
        Assert.Equal(false, r[0]);
        Assert.EndsWith("pb.encode: message nested deeper than 100 levels", (string)r[1]!);
        Assert.Equal(2.0, _lua.DoString("return pb.decode('bramble.test.Tree', pb.encode('bramble.test.Tree', { child = { v = 2 } })).child.v")[0]);
    }

    /// <summary>A schema with one message "M" whose field 1 is a map with the given key type.</summary>
    private static byte[] MapSchema(FieldDescriptorProto.Types.Type keyType, bool withKey = true)
    {
        // The MapEntry option is what marks this nested type as a map entry; the repeated field b
        // below refers to it by its full name.
        var entry = new DescriptorProto { Name = "BEntry", Options = new MessageOptions { MapEntry = true } };
        if (withKey) entry.Field.Add(new FieldDescriptorProto { Name = "key", Number = 1, Type = keyType, Label = FieldDescriptorProto.Types.Label.Optional });
        entry.Field.Add(new FieldDescriptorProto { Name = "value", Number = 2, Type = FieldDescriptorProto.Types.Type.Int32, Label = FieldDescriptorProto.Types.Label.Optional });
        var m = new DescriptorProto { Name = "M" };
        m.Field.Add(new FieldDescriptorProto { Name = "b", Number = 1, Type = FieldDescriptorProto.Types.Type.Message, TypeName = ".h.M.BEntry", Label = FieldDescriptorProto.Types.Label.Repeated });
        m.NestedType.Add(entry);
        var file = new FileDescriptorProto { Name = "h.proto", Package = "h", Syntax = "proto3" };
        file.MessageType.Add(m);
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    /// <summary>
    /// Each label says what the key would be in Lua; the test ignores it and uses only the bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadMapSchemas => new()
    {
        { "a double key (NaN)", MapSchema(FieldDescriptorProto.Types.Type.Double) },
        { "a float key", MapSchema(FieldDescriptorProto.Types.Type.Float) },
        { "a message key (nil)", MapSchema(FieldDescriptorProto.Types.Type.Message) },
        { "a bytes key", MapSchema(FieldDescriptorProto.Types.Type.Bytes) },
        { "no key field", MapSchema(FieldDescriptorProto.Types.Type.Int32, withKey: false) },
    };

    [Theory]
    [MemberData(nameof(BadMapSchemas))]
    public void A_map_whose_key_cannot_be_a_table_key_is_refused_at_load_and_nothing_is_added(string _, byte[] schema)
    {
        var r = Run("pb.load(Sink.Give())", schema);
        Assert.Equal(true, r[0]);
        Assert.Null(r[1]);
        Assert.Contains("map", (string)r[2]!);
        // The type must be absent after the refusal, so a rejected schema leaves no partial entry
        // behind.
        Assert.Null(_lua.DoString("return pb.type('h.M')")[0]);
        // a NaN key, had the schema been taken, would have been an unprotected error
        Assert.Equal(false, Run("pb.decode('h.M', Sink.Give())", [0x0A, 0x09, 0x09, 0, 0, 0, 0, 0, 0, 0xF8, 0x7F])[0]);
    }

    [Fact]
    public void A_good_map_schema_still_loads()
    {
        // Same builder with a string key, so the refusals above come from the key and not from the
        // rest of the schema.
        Assert.Equal(true, Run("pb.load(Sink.Give())", MapSchema(FieldDescriptorProto.Types.Type.String))[1]);
        Assert.Equal(3.0, _lua.DoString("return pb.decode('h.M', pb.encode('h.M', { b = { x = 3 } })).b.x")[0]);
    }
}

/// <summary>
/// Tied to the test class by the name string alone. Turning parallel runs off keeps these tests
/// from running beside other collections.
/// </summary>
[CollectionDefinition("pb-depth", DisableParallelization = true)]
public sealed class PbDepthCollection;
