/*
 * Compares the pb module with Google.Protobuf in both directions, using a Lua state that has
 * loaded schemas.pb. Bytes encoded in Lua go through Sink.Take to ByteSink.Last and are parsed by
 * the generated classes; bytes from those classes go through ByteSink.Next and Sink.Give() to
 * pb.decode. Other tests stay within Lua to check lookups, defaults, clearing and error messages.
 * The sink fields are static, so a test must fill or read them right around its own script.
 */
using Bramble.Test;
using Brackwater;
using Google.Protobuf;
using Pelloran.Bramble.Protobuf;
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

/// <summary>The pb module against schemas compiled by protoc, checked with the reference implementation.</summary>
public sealed class PbTests : IDisposable
{
    private readonly LuaState _lua = new();

    public PbTests()
    {
        PbModule.Open(_lua);
        _lua.Register(typeof(ByteSink));
        _lua.DoString("Sink = Pelloran.Bramble.Tests.Fixtures.ByteSink");
        var path = Path.Combine(AppContext.BaseDirectory, "schemas.pb").Replace("\\", "/");
        // Goes through require, so it also checks that the module can be found by name and not
        // just as the global pb.
        Assert.Equal(true, _lua.DoString("return require('pb').loadfile('" + path + "')")[0]);
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Encoded_bag_decodes_in_the_reference_implementation()
    {
        // The raw C# string leaves backslashes alone, so Lua itself turns "\0\1\2" into three
        // bytes, the first of them zero. A text type that stopped at zero would lose them all. The
        // integers are small enough for a double to hold exactly.
        _lua.DoString("""
            Sink.Take(pb.encode("bramble.test.Bag", {
              i32 = -5, i64 = 1234567890123, u32 = 4000000000, s32 = -77, s64 = -9000000000,
              f32 = 123456, sf64 = -42, d = 2.5, f = 0.25, b = true, s = "勇者", raw = "\0\1\2",
              tint = "GREEN", item = { id = 7, name = "sword" },
              nums = { 1, 2, 300 }, items = { { id = 1 }, { id = 2, name = "b" } },
              scores = { alice = 10, bob = -3 }, tags = { "x", "y" },
            }))
            """);
        var bag = Bag.Parser.ParseFrom(ByteSink.Last);
        Assert.Equal((-5, 1234567890123L, 4000000000u, -77, -9000000000L), (bag.I32, bag.I64, bag.U32, bag.S32, bag.S64));
        Assert.Equal((123456u, -42L, 2.5, 0.25f, true), (bag.F32, bag.Sf64, bag.D, bag.F, bag.B));
        Assert.Equal("勇者", bag.S);
        Assert.Equal(new byte[] { 0, 1, 2 }, bag.Raw.ToByteArray());
        Assert.Equal(Tint.Green, bag.Tint);
        Assert.Equal((7, "sword"), (bag.Item.Id, bag.Item.Name));
        Assert.Equal(new[] { 1, 2, 300 }, bag.Nums);
        // The first item was given no name, and the generated class reads a missing proto3 string
        // as "".
        Assert.Equal(new[] { (1, ""), (2, "b") }, bag.Items.Select(i => (i.Id, i.Name)));
        Assert.Equal(10, bag.Scores["alice"]);
        Assert.Equal(-3, bag.Scores["bob"]);
        Assert.Equal(new[] { "x", "y" }, bag.Tags);
    }

    [Fact]
    public void Reference_bytes_decode_to_the_same_values()
    {
        // The values sit at the edges of their encodings: a negative int32 takes a ten-byte
        // varint, int.MinValue as sint32 zigzags to 4294967295, and uint.MaxValue must not come
        // back as -1.
        var bag = new Bag
        {
            I32 = -1, I64 = -2, S32 = int.MinValue, S64 = -5, U32 = uint.MaxValue, D = -0.5, F = 3, B = true, S = "hé",
            Tint = Tint.Red, Item = new Item { Id = 3, Name = "shield" }, Sf64 = 9, F32 = 1,
        };
        bag.Nums.Add(new[] { 5, -6 });
        bag.Items.Add(new Item { Id = 8 });
        bag.Scores.Add("c", 4);
        ByteSink.Next = bag.ToByteArray();
        var r = _lua.DoString("""
            local t = pb.decode("bramble.test.Bag", Sink.Give())
            return t.i32, t.i64, t.s32, t.s64, t.u32, t.d, t.f, t.b, t.s, t.tint, t.item.name, t.nums[2], t.items[1].id, t.scores.c, t.sf64, t.raw
            """);
        // Raw was never set, so it is not on the wire and the decoded table has no such key, hence
        // the null at the end. The enum comes back by name and not by number.
        Assert.Equal(new object?[] { -1.0, -2.0, (double)int.MinValue, -5.0, (double)uint.MaxValue, -0.5, 3.0, true, "hé", "RED", "shield", -6.0, 8.0, 4.0, 9.0, null }, r);
    }

    [Fact]
    public void Game_login_messages_round_trip()
    {
        _lua.DoString("Sink.Take(pb.encode('brackwater.LoginRequest', { account = 'a', token = 't', server_id = 3 }))");
        var req = LoginRequest.Parser.ParseFrom(ByteSink.Last);
        Assert.Equal(("a", "t", 3), (req.Account, req.Token, req.ServerId));
        // Decoding does not fill in defaults: token was left out of the table, so it reads as nil
        // and not as "".
        var r = _lua.DoString("local t = pb.decode('brackwater.LoginRequest', pb.encode('brackwater.LoginRequest', { account = 'x', server_id = 9 })) return t.account, t.server_id, t.token");
        Assert.Equal(new object?[] { "x", 9.0, null }, r);
    }

    [Fact]
    public void Enums_defaults_types_and_clear()
    {
        // pb.enum maps a name to its number and a number to its name, with nil for the unknown 9.
        // In the defaults, scalars are zero, empty or false and the enum is its zero name, but the
        // message field item stays nil. The parentheses around select keep one value from each
        // call, so the positions in the result do not shift.
        var r = _lua.DoString("""
            local d = pb.defaults("bramble.test.Bag")
            return pb.enum("bramble.test.Tint", "GREEN"), pb.enum("bramble.test.Tint", 1), pb.enum("bramble.test.Tint", 9),
                   d.i32, d.s, d.b, d.tint, d.item, (select(3, pb.type("bramble.test.Tint"))), (select(2, pb.type(".bramble.test.Bag")))
            """);
        Assert.Equal(new object?[] { 2.0, "RED", null, 0.0, "", false, "TINT_NONE", null, "enum", "Bag" }, r);
        // Clearing one type leaves the others in place, as the lookup of Item shows; clearing
        // without a name removes Item too.
        _lua.DoString("pb.clear('bramble.test.Bag')");
        Assert.Null(_lua.DoString("return pb.type('bramble.test.Bag')")[0]);
        Assert.Equal("message", _lua.DoString("return select(3, pb.type('bramble.test.Item'))")[0]);
        _lua.DoString("pb.clear()");
        Assert.Null(_lua.DoString("return pb.type('bramble.test.Item')")[0]);
    }

    /// <summary>
    /// The escapes in the decode cases are decimal bytes. 98 is field 12 with wire type 2, and the
    /// 5 promises five bytes that never come. 10 is field 1 with wire type 2, though i32 is a
    /// varint. 255 has its continuation bit set, but no byte follows.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('bramble.test.Nope', {})", "pb.encode: unknown message type bramble.test.Nope")]
    [InlineData("pb.encode('bramble.test.Bag', { i32 = 'x' })", "pb.encode: field 'i32' must be a number")]
    [InlineData("pb.encode('bramble.test.Bag', { tint = 'BLUE' })", "pb.encode: unknown enum value 'BLUE' for field 'tint'")]
    [InlineData("pb.encode('bramble.test.Bag', { nums = 3 })", "pb.encode: field 'nums' must be a table")]
    [InlineData("pb.decode('bramble.test.Bag', '\\98\\5')", "pb.decode: truncated length-delimited field")]
    [InlineData("pb.decode('bramble.test.Bag', '\\10')", "pb.decode: field 'i32' has wire type 2")]
    [InlineData("pb.decode('bramble.test.Bag', '\\8\\255')", "pb.decode: truncated varint")]
    public void Bad_input_raises_a_script_error(string code, string expected)
    {
        var r = _lua.DoString("local ok, e = pcall(function() return " + code + " end) return ok, e");
        Assert.Equal(false, r[0]);
        // Only the end is compared, which leaves room for a script position in front of the
        // message.
        Assert.EndsWith(expected, (string)r[1]!);
    }

    [Fact]
    public void Protobuf_c_registers_and_round_trips()
    {
        // Uses a state of its own, since this module is opened by OpenProtobufC and knows no
        // schemas until c.register is given the descriptor bytes. The Lua assert turns a failed
        // registration into an error at that point, before the encode.
        using var lua = new LuaState();
        PbModule.OpenProtobufC(lua);
        lua.Register(typeof(ByteSink));
        ByteSink.Next = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "schemas.pb"));
        var r = lua.DoString("""
            local c = require "protobuf.c"
            assert(c.register(Pelloran.Bramble.Tests.Fixtures.ByteSink.Give()))
            local t = c.decode("brackwater.LoginReply", c.encode("brackwater.LoginReply", { result = 1, player_id = 77, nickname = "n" }))
            return t.result, t.player_id, t.nickname
            """);
        Assert.Equal(new object?[] { 1.0, 77.0, "n" }, r);
    }

    [Fact]
    public void Loading_garbage_answers_nil_and_a_message()
    {
        // Both bytes have the continuation bit set, so even the first tag is cut short.
        var r = _lua.DoString("return pb.load('\\255\\255')");
        Assert.Null(r[0]);
        Assert.IsType<string>(r[1]);
    }
}
