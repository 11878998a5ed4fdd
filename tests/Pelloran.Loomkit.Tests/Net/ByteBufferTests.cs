/*
 * Pins down the byte layout of ByteBuffer and of the static Util readers with literal byte arrays.
 * Encodings feeds one theory, which runs each write through Written twice, once per value of the
 * constructor flag, and compares the two outputs. The other facts read a received array back, run
 * past its end, and check copying and misuse. UtilBytesTests covers the readers that take an
 * offset and a byte order per call and keep no position.
 */
namespace Pelloran.Loomkit.Tests.Net;

public class ByteBufferTests
{
    private static byte[] Written(bool little, Action<ByteBuffer> write)
    {
        var b = new ByteBuffer(little);
        write(b);
        return b.ToBytes();
    }

    /// <summary>
    /// The bytes are those of a buffer made with false. A string is a 16-bit count, low byte first,
    /// followed by UTF-8. The count is in bytes, not characters: "你" is one character but three
    /// bytes, hence 3, 0.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, byte[]> Encodings => new()
    {
        { "short follows the flag", b => b.WriteShort(0x1234), [0x12, 0x34] },
        { "int little-endian", b => b.WriteInt(1), [1, 0, 0, 0] },
        { "long little-endian", b => b.WriteLong(-2), [0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "float big-endian", b => b.WriteFloat(1.0f), [0x3F, 0x80, 0, 0] },
        { "double big-endian", b => b.WriteDouble(1.0), [0x3F, 0xF0, 0, 0, 0, 0, 0, 0] },
        { "string length little-endian", b => b.WriteString("abc"), [3, 0, 0x61, 0x62, 0x63] },
        { "empty string", b => b.WriteString(""), [0, 0] },
        { "UTF-8 byte count", b => b.WriteString("你"), [3, 0, 0xE4, 0xBD, 0xA0] },
        { "bytes and buffer without length", b => { b.WriteBytes([9]); b.WriteBuffer([8, 7]); b.WriteByte(255); }, [9, 8, 7, 255] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Each_operation_has_its_fixed_order(string what, Action<ByteBuffer> write, byte[] expected)
    {
        var big = Written(false, write);
        var little = Written(true, write);
        Assert.True(expected.SequenceEqual(big), what);
        // Only 16-bit values follow the flag.
        if (what.StartsWith("short")) Assert.Equal(new byte[] { 0x34, 0x12 }, little);
        else Assert.Equal(big, little);
    }

    [Fact]
    public void A_received_body_reads_16_bit_values_big_endian_and_fixed_orders_otherwise()
    {
        // In order: length 3 and "abc", the short 0x1234, the int 1 low byte first, the float 1.0
        // high byte first, long.MaxValue low byte first, the double 2.0 high byte first, then 5
        // and 6 as the rest.
        byte[] body = [0, 3, 0x61, 0x62, 0x63, 0x12, 0x34, 1, 0, 0, 0, 0x3F, 0x80, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0x40, 0, 0, 0, 0, 0, 0, 0, 5, 6];
        var r = new ByteBuffer(body);
        Assert.Equal("abc", r.ReadString());
        Assert.Equal(0x1234, r.ReadShort());
        Assert.Equal(1, r.ReadInt());
        Assert.Equal(1.0f, r.ReadFloat());
        Assert.Equal(long.MaxValue, r.ReadLong());
        Assert.Equal(2.0, r.ReadDouble());
        Assert.Equal(new byte[] { 5, 6 }, r.ReadBuffer());
        // With nothing left, the reads that take the rest give an empty array, while reads of a
        // fixed size throw.
        Assert.Empty(r.ReadBytes());
        Assert.Throws<EndOfStreamException>(() => r.ReadByte());
        Assert.Throws<EndOfStreamException>(() => r.ReadInt());
    }

    [Fact]
    public void Short_reads_and_strings_past_the_end()
    {
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([1, 2, 3]).ReadInt());
        // A string length beyond the body gives what remains.
        Assert.Equal("ab", new ByteBuffer([0, 9, 0x61, 0x62]).ReadString());
        Assert.Empty(new ByteBuffer(Array.Empty<byte>()).ReadBytes());
    }

    [Fact]
    public void ToBytes_copies_the_whole_content_each_time()
    {
        var b = new ByteBuffer(false);
        b.WriteByte(1);
        // An array handed out earlier must keep its single byte after the next write, and taking
        // the bytes must not consume them, so the last two calls agree.
        var first = b.ToBytes();
        b.WriteByte(2);
        Assert.Equal(new byte[] { 1 }, first);
        Assert.Equal(new byte[] { 1, 2 }, b.ToBytes());
        Assert.Equal(new byte[] { 1, 2 }, b.ToBytes());
    }

    [Fact]
    public void Misuse_fails_clearly()
    {
        // The 16-bit length prefix limits a string to 65535 UTF-8 bytes. The next call sits
        // exactly on that limit and passes by not throwing.
        Assert.Throws<ArgumentException>(() => new ByteBuffer(false).WriteString(new string('x', 65536)));
        new ByteBuffer(false).WriteString(new string('x', 65535));
        Assert.Throws<ArgumentNullException>(() => new ByteBuffer(false).WriteString(null!));
        Assert.Throws<ArgumentNullException>(() => new ByteBuffer(false).WriteBytes(null!));
        // A buffer works in one direction: one made from the flag refuses reads, and one made from
        // an array refuses writes and ToBytes.
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer(false).ReadByte());
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1]).WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1]).ToBytes());
        // A null array makes a write buffer.
        var w = new ByteBuffer((byte[]?)null);
        w.WriteShort(1);
        Assert.Equal(new byte[] { 0, 1 }, w.ToBytes());
        w.Close();
        Assert.Throws<ObjectDisposedException>(() => w.WriteByte(1));
        Assert.Throws<ObjectDisposedException>(() => w.ToBytes());
    }
}

public class UtilBytesTests
{
    [Fact]
    public void Readers_take_either_order_and_widen_shorts_with_their_sign()
    {
        // The offsets below overlap on purpose. 0xFFFF reads as -1 in both orders, and bytes 6 to
        // 9 hold 1.0 high byte first.
        byte[] b = [0xFF, 0xFF, 0x12, 0x34, 0x56, 0x78, 0x3F, 0x80, 0, 0];
        Assert.Equal(-1, Util.ReadShort(b, 0, true));
        Assert.Equal(-1, Util.ReadShort(b, 0, false));
        Assert.Equal(0x3412, Util.ReadShort(b, 2, true));
        Assert.Equal(0x12345678, Util.ReadInt(b, 2, false));
        Assert.Equal(0x78563412, Util.ReadInt(b, 2, true));
        Assert.Equal(1.0f, Util.ReadFloat(b, 6, false));
        Assert.Equal(1.0f, Util.ReadFloat([0, 0, 0x80, 0x3F], 0, true));
        // The two numbers are a start and an exclusive end, so 1 and 5 take four bytes and 3 and 3
        // take none. SliceBytes below takes a start and a count instead.
        Assert.Equal("你a", Util.ReadString([0, 0xE4, 0xBD, 0xA0, 0x61, 0], 1, 5, true));
        Assert.Equal("", Util.ReadString(b, 3, 3, false));
        Assert.Equal(new byte[] { 0x34, 0x56 }, Util.SliceBytes(b, 3, 2));
    }
}
