using System.Buffers.Binary;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>Byte readers of the socket client and the map loader, also visible to scripts.</summary>
public sealed partial class Util
{
    public static int ReadInt(byte[] bytes, int startIndex, bool isLittleEndian)
    {
        var b = bytes.AsSpan(startIndex, 4);
        return isLittleEndian ? BinaryPrimitives.ReadInt32LittleEndian(b) : BinaryPrimitives.ReadInt32BigEndian(b);
    }

    /// <summary>A signed 16-bit value widened with its sign.</summary>
    public static int ReadShort(byte[] bytes, int startIndex, bool isLittleEndian)
    {
        var b = bytes.AsSpan(startIndex, 2);
        return isLittleEndian ? BinaryPrimitives.ReadInt16LittleEndian(b) : BinaryPrimitives.ReadInt16BigEndian(b);
    }

    public static float ReadFloat(byte[] bytes, int startIndex, bool isLittleEndian)
    {
        var b = bytes.AsSpan(startIndex, 4);
        return isLittleEndian ? BinaryPrimitives.ReadSingleLittleEndian(b) : BinaryPrimitives.ReadSingleBigEndian(b);
    }

    /// <summary>The bytes from startIndex up to endIndex (not included) as UTF-8 text; the flag is not used.</summary>
    public static string ReadString(byte[] bytes, int startIndex, int endIndex, bool isLittleEndian)
    {
        if (endIndex <= startIndex) return "";
        return Encoding.UTF8.GetString(bytes, startIndex, endIndex - startIndex);
    }

    public static byte[] SliceBytes(byte[] bytes, int startIndex, int len) => bytes.AsSpan(startIndex, len).ToArray();
}
