using System.Buffers.Binary;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// XXTEA (corrected block TEA) written for the tests from the published reference routine, one
/// function that encodes for a positive word count and decodes for a negative one. It shares no
/// code with the client so that the two can be checked against each other.
/// </summary>
public static class ReferenceXxtea
{
    private const uint Delta = 0x9e3779b9;

    public static void Btea(uint[] v, int n, uint[] key)
    {
        uint y, z, sum;
        uint p, rounds, e;
        if (n > 1)
        {
            rounds = (uint)(6 + 52 / n);
            sum = 0;
            z = v[n - 1];
            do
            {
                sum += Delta;
                e = (sum >> 2) & 3;
                for (p = 0; p < n - 1; p++)
                {
                    y = v[p + 1];
                    z = v[p] += Mx(y, z, sum, p, e, key);
                }
                y = v[0];
                z = v[n - 1] += Mx(y, z, sum, p, e, key);
            } while (--rounds != 0);
        }
        else if (n < -1)
        {
            n = -n;
            rounds = (uint)(6 + 52 / n);
            sum = rounds * Delta;
            y = v[0];
            do
            {
                e = (sum >> 2) & 3;
                for (p = (uint)n - 1; p > 0; p--)
                {
                    z = v[p - 1];
                    y = v[p] -= Mx(y, z, sum, p, e, key);
                }
                z = v[n - 1];
                y = v[0] -= Mx(y, z, sum, p, e, key);
                sum -= Delta;
            } while (--rounds != 0);
        }
    }

    private static uint Mx(uint y, uint z, uint sum, uint p, uint e, uint[] key) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z));

    /// <summary>Key bytes to four words: zero-filled up to 16 bytes, little-endian.</summary>
    public static uint[] KeyWords(byte[] key)
    {
        var block = new byte[16];
        key.AsSpan(0, Math.Min(16, key.Length)).CopyTo(block);
        var words = new uint[4];
        for (int i = 0; i < 4; i++) words[i] = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(i * 4));
        return words;
    }

    /// <summary>The payload for a plaintext: its little-endian words, then its length, all encrypted. Empty stays empty.</summary>
    public static byte[] EncryptPayload(byte[] plain, byte[] key)
    {
        if (plain.Length == 0) return [];
        int dataWords = (plain.Length + 3) / 4;
        var padded = new byte[dataWords * 4];
        plain.CopyTo(padded, 0);
        var v = new uint[dataWords + 1];
        for (int i = 0; i < dataWords; i++) v[i] = BinaryPrimitives.ReadUInt32LittleEndian(padded.AsSpan(i * 4));
        v[dataWords] = (uint)plain.Length;
        Btea(v, v.Length, KeyWords(key));
        var result = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(i * 4), v[i]);
        return result;
    }

    /// <summary>Decrypts a payload whole (all words), for checking the client's encryption.</summary>
    public static uint[] DecryptWords(byte[] payload, byte[] key)
    {
        var v = new uint[payload.Length / 4];
        for (int i = 0; i < v.Length; i++) v[i] = BinaryPrimitives.ReadUInt32LittleEndian(payload.AsSpan(i * 4));
        Btea(v, -v.Length, KeyWords(key));
        return v;
    }
}
