/*
 * Appends protobuf wire values to one growing array: each write reserves room through Ensure,
 * stores at _n and moves it on, and Written or ToArray hands out the filled part.
 */
namespace Pelloran.Bramble.Protobuf;

/// <summary>Protocol-buffer wire writing into a growing buffer.</summary>
internal sealed class PbWriter
{
    private byte[] _b = new byte[64];
    private int _n;

    public int Length => _n;

    private void Ensure(int more)
    {
        if (_n + more > _b.Length) Array.Resize(ref _b, Math.Max(_b.Length * 2, _n + more));
    }

    /// <summary>
    /// The low seven bits go first and every byte but the last has its top bit set, so 300 becomes
    /// AC 02.
    /// </summary>
    public void Varint(ulong v)
    {
        Ensure(10);
        while (v >= 0x80)
        {
            _b[_n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _b[_n++] = (byte)v;
    }

    public void Tag(int number, int wireType) => Varint((ulong)(((uint)number << 3) | (uint)wireType));

    public void Fixed32(uint v)
    {
        Ensure(4);
        BitConverter.TryWriteBytes(_b.AsSpan(_n), v);
        _n += 4;
    }

    public void Fixed64(ulong v)
    {
        Ensure(8);
        BitConverter.TryWriteBytes(_b.AsSpan(_n), v);
        _n += 8;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(_b.AsSpan(_n));
        _n += bytes.Length;
    }

    /// <summary>
    /// A view of the current array: after a write that grows the buffer, it still shows the old
    /// one.
    /// </summary>
    public ReadOnlySpan<byte> Written => _b.AsSpan(0, _n);

    public byte[] ToArray() => _b.AsSpan(0, _n).ToArray();
}
