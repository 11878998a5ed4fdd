using System.Buffers.Binary;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>
/// A message body, for writing or for reading, never both. Each operation has its own fixed byte
/// order, part of the wire protocol: ints and longs little-endian, floats and doubles big-endian,
/// the string length of <see cref="WriteString"/> little-endian; only 16-bit values
/// (<see cref="WriteShort"/>, <see cref="ReadShort"/> and so the length <see cref="ReadString"/> reads)
/// follow the byte-order flag. A read buffer's flag is always false, so received 16-bit values are big-endian.
/// </summary>
public class ByteBuffer
{
    private readonly bool _isLittleEndian;
    private MemoryStream? stream;
    private BinaryWriter? writer;
    private BinaryReader? reader;

    /// <summary>A buffer for writing; 16-bit values little-endian when <paramref name="isLittleEndian"/>.</summary>
    public ByteBuffer(bool isLittleEndian)
    {
        _isLittleEndian = isLittleEndian;
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    /// <summary>A buffer for reading exactly <paramref name="data"/>; with null, an empty buffer for writing (16-bit big-endian).</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data == null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
            return;
        }
        stream = new MemoryStream(data, false);
        reader = new BinaryReader(stream);
    }

    public void Close()
    {
        writer?.Dispose();
        reader?.Dispose();
        stream?.Dispose();
        writer = null;
        reader = null;
        stream = null;
    }

    // ---- writing ----

    public void WriteByte(byte v) => Writer.Write(v);

    public void WriteShort(ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        if (_isLittleEndian) BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        else BinaryPrimitives.WriteUInt16BigEndian(b, v);
        Writer.Write(b);
    }

    public void WriteInt(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        Writer.Write(b);
    }

    public void WriteLong(long v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, v);
        Writer.Write(b);
    }

    public void WriteFloat(float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleBigEndian(b, v);
        Writer.Write(b);
    }

    public void WriteDouble(double v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(b, v);
        Writer.Write(b);
    }

    /// <summary>A 2-byte little-endian length (whatever the flag), then the UTF-8 bytes. Longer than 65535 bytes is refused.</summary>
    public void WriteString(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var bytes = Encoding.UTF8.GetBytes(v);
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"WriteString: the text is {bytes.Length} UTF-8 bytes, more than the 65535 its length field holds", nameof(v));
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)bytes.Length);
        var w = Writer;
        w.Write(b);
        w.Write(bytes);
    }

    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Writer.Write(v);
    }

    /// <summary>The bytes of a script byte string, as they are.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    /// <summary>A copy of everything written, from the first byte.</summary>
    public byte[] ToBytes()
    {
        var w = Writer;
        w.Flush();
        return ((MemoryStream)w.BaseStream).ToArray();
    }

    public void Flush() => Writer.Flush();

    // ---- reading ----

    public byte ReadByte() => Reader.ReadByte();

    public ushort ReadShort()
    {
        Span<byte> b = stackalloc byte[2];
        ReadExactly(b);
        return _isLittleEndian ? BinaryPrimitives.ReadUInt16LittleEndian(b) : BinaryPrimitives.ReadUInt16BigEndian(b);
    }

    public int ReadInt()
    {
        Span<byte> b = stackalloc byte[4];
        ReadExactly(b);
        return BinaryPrimitives.ReadInt32LittleEndian(b);
    }

    public long ReadLong()
    {
        Span<byte> b = stackalloc byte[8];
        ReadExactly(b);
        return BinaryPrimitives.ReadInt64LittleEndian(b);
    }

    public float ReadFloat()
    {
        Span<byte> b = stackalloc byte[4];
        ReadExactly(b);
        return BinaryPrimitives.ReadSingleBigEndian(b);
    }

    public double ReadDouble()
    {
        Span<byte> b = stackalloc byte[8];
        ReadExactly(b);
        return BinaryPrimitives.ReadDoubleBigEndian(b);
    }

    /// <summary>A length read as <see cref="ReadShort"/> reads, then that many UTF-8 bytes (fewer when the body ends first).</summary>
    public string ReadString()
    {
        int len = ReadShort();
        return Encoding.UTF8.GetString(Reader.ReadBytes(len));
    }

    /// <summary>Every byte from the position to the end.</summary>
    public byte[] ReadBytes()
    {
        var r = Reader;
        var s = r.BaseStream;
        return r.ReadBytes((int)(s.Length - s.Position));
    }

    /// <summary>The same bytes as <see cref="ReadBytes"/>; scripts get them as a byte string.</summary>
    public byte[] ReadBuffer() => ReadBytes();

    private void ReadExactly(Span<byte> into)
    {
        if (Reader.Read(into) < into.Length) throw new EndOfStreamException("ByteBuffer: read past the end of the body");
    }

    private BinaryWriter Writer => writer ?? throw Misuse("write to");

    private BinaryReader Reader => reader ?? throw Misuse("read from");

    private Exception Misuse(string what) => stream == null
        ? new ObjectDisposedException(nameof(ByteBuffer), "ByteBuffer: used after Close")
        : new InvalidOperationException($"ByteBuffer: cannot {what} a buffer made for {(writer != null ? "writing" : "reading")}");
}
