/*
 * Walks a cursor through a given range of a byte array and returns one raw wire value per call.
 * Callers read a tag with Varint, then call the method matching its wire type, or Skip.
 */
namespace Pelloran.Bramble.Protobuf;

/// <summary>Protocol-buffer wire reading over a byte array; malformed input throws <see cref="FormatException"/>.</summary>
internal sealed class PbReader
{
    private readonly byte[] _b;
    private int _pos;
    private readonly int _end;

    /// <summary>
    /// The end is exclusive, and the array is shared, not copied.
    /// </summary>
    public PbReader(byte[] bytes, int start, int end)
    {
        _b = bytes;
        _pos = start;
        _end = end;
    }

    public bool AtEnd => _pos >= _end;
    public int Position => _pos;

    /// <summary>
    /// Takes seven bits per byte, lowest group first, until a byte has its top bit clear: AC 02
    /// gives 44 + (2 &lt;&lt; 7) = 300. Ten bytes are the limit.
    /// </summary>
    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (_pos >= _end) throw new FormatException("truncated varint");
            byte x = _b[_pos++];
            v |= (ulong)(x & 0x7F) << shift;
            if ((x & 0x80) == 0) return v;
        }
        throw new FormatException("varint too long");
    }

    public uint Fixed32()
    {
        if (_end - _pos < 4) throw new FormatException("truncated fixed32");
        uint v = BitConverter.ToUInt32(_b, _pos);
        _pos += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (_end - _pos < 8) throw new FormatException("truncated fixed64");
        ulong v = BitConverter.ToUInt64(_b, _pos);
        _pos += 8;
        return v;
    }

    /// <summary>A length-delimited field: its start and end in the buffer.</summary>
    public (int Start, int End) Bytes()
    {
        ulong len = Varint();
        // Compared as unsigned before the cast, so a huge length cannot turn negative.
        if (len > (ulong)(_end - _pos)) throw new FormatException("truncated length-delimited field");
        int start = _pos;
        _pos += (int)len;
        return (start, _pos);
    }

    public byte[] Buffer => _b;

    /// <summary>
    /// Moves on by reading and discarding; groups are refused.
    /// </summary>
    public void Skip(int wireType)
    {
        switch (wireType)
        {
            case 0: Varint(); break;
            case 1: Fixed64(); break;
            case 2: Bytes(); break;
            case 5: Fixed32(); break;
            default: throw new FormatException("unsupported wire type " + wireType);
        }
    }
}
