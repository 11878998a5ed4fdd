using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>
/// AES-256-CBC with text keys (the preference store) and XXTEA (blurred asset bundles).
/// </summary>
public static class EncryptUtil
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>AES-256-CBC/PKCS#7 encryption; null on any failure.</summary>
    public static byte[]? AesByte(byte[] data, string keyVal, string ivVal)
    {
        try
        {
            using var aes = CreateAes(keyVal, ivVal);
            using var encryptor = aes.CreateEncryptor();
            return encryptor.TransformFinalBlock(data, 0, data.Length);
        }
        catch
        {
            return null;
        }
    }

    /// <summary>AES-256-CBC/PKCS#7 decryption; null on any failure (wrong key, bad length, bad padding).</summary>
    public static byte[]? UnAesByte(byte[] data, string keyVal, string ivVal)
    {
        try
        {
            using var aes = CreateAes(keyVal, ivVal);
            using var decryptor = aes.CreateDecryptor();
            using var input = new MemoryStream(data, writable: false);
            using var crypto = new CryptoStream(input, decryptor, CryptoStreamMode.Read);
            using var output = new MemoryStream();
            var buffer = new byte[1024];
            int read;
            while ((read = crypto.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
        catch
        {
            return null;
        }
    }

    /// <summary>
    /// Text key to key bytes: pad with spaces to at least <paramref name="size"/> characters,
    /// encode as UTF-8, keep the first <paramref name="size"/> bytes (a long key is cut, not hashed).
    /// </summary>
    internal static byte[] TextKeyBytes(string text, int size)
    {
        var bytes = Encoding.UTF8.GetBytes(text.PadRight(size));
        return bytes.AsSpan(0, size).ToArray();
    }

    private static Aes CreateAes(string keyVal, string ivVal)
    {
        var aes = Aes.Create();
        try
        {
            aes.KeySize = 256;
            aes.BlockSize = 128;
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            aes.Key = TextKeyBytes(keyVal, 32);
            aes.IV = TextKeyBytes(ivVal, 16);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Decrypts an XXTEA payload whose last plaintext word is the plaintext's length in bytes.
    /// A length word larger than the data raises <see cref="IndexOutOfRangeException"/>.
    /// </summary>
    public static byte[] DecryptXXTEA(byte[] Data, byte[] Key)
    {
        if (Data.Length == 0) return Data;
        var v = ToUInt32Array(Data, false);
        var k = ToUInt32Array(Key, false);
        Decrypt(v, k);
        return ToByteArray(v, true);
    }

    /// <summary>The inverse of <see cref="DecryptXXTEA"/>: the payload is 4 × (⌈length / 4⌉ + 1) bytes.</summary>
    public static byte[] EncryptXXTEA(byte[] Data, byte[] Key)
    {
        if (Data.Length == 0) return Data;
        var v = ToUInt32Array(Data, true);
        var k = ToUInt32Array(Key, false);
        Encrypt(v, k);
        return ToByteArray(v, false);
    }

    /// <summary>XXTEA decryption of <paramref name="v"/> in place; fewer than two words are left as they are.</summary>
    public static uint[] Decrypt(uint[] v, uint[] k)
    {
        int n = v.Length;
        if (n < 2) return v;
        k = FourKeyWords(k);
        uint q = (uint)(6 + 52 / n);
        uint sum = unchecked(q * Delta);
        uint y = v[0];
        uint z;
        while (sum != 0)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, 0, e, k);
            sum = unchecked(sum - Delta);
        }
        return v;
    }

    /// <summary>XXTEA encryption of <paramref name="v"/> in place; fewer than two words are left as they are.</summary>
    public static uint[] Encrypt(uint[] v, uint[] k)
    {
        int n = v.Length;
        if (n < 2) return v;
        k = FourKeyWords(k);
        int q = 6 + 52 / n;
        uint sum = 0;
        uint z = v[n - 1];
        uint y;
        while (q-- > 0)
        {
            sum = unchecked(sum + Delta);
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, k);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, k);
        }
        return v;
    }

    /// <summary>Packs bytes into little-endian words (a partial last word is zero-filled), optionally followed by the byte count.</summary>
    public static uint[] ToUInt32Array(byte[] Data, bool IncludeLength)
    {
        int n = (Data.Length + 3) >> 2;
        var result = new uint[IncludeLength ? n + 1 : n];
        if (IncludeLength)
        {
            result[n] = (uint)Data.Length;
        }
        for (int i = 0; i < Data.Length; i++)
        {
            result[i >> 2] |= (uint)Data[i] << ((i & 3) << 3);
        }
        return result;
    }

    /// <summary>
    /// Unpacks little-endian words into bytes; with <paramref name="IncludeLength"/> the last word is the byte count.
    /// A count beyond the words given raises <see cref="IndexOutOfRangeException"/> before anything is allocated.
    /// </summary>
    public static byte[] ToByteArray(uint[] Data, bool IncludeLength)
    {
        long available = (long)Data.Length << 2;
        long n = available;
        if (IncludeLength)
        {
            // An empty array has no length word to read: the same index error as reading one.
            if (Data.Length == 0) throw new IndexOutOfRangeException("No length word in an empty word array.");
            n = Data[^1];
            if (n > available)
            {
                throw new IndexOutOfRangeException(
                    $"Length word {n} is larger than the {available} bytes of data.");
            }
        }
        var result = new byte[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = (byte)(Data[i >> 2] >> ((i & 3) << 3));
        }
        return result;
    }

    private static uint[] FourKeyWords(uint[] k)
    {
        if (k.Length >= 4) return k;
        var padded = new uint[4];
        Array.Copy(k, padded, k.Length);
        return padded;
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        unchecked((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(int)(((uint)p & 3) ^ e)] ^ z)));
}
