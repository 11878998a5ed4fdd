/*
 * Compares EncryptUtil's AES methods with .NET's own AES and, where the tool is installed, with
 * openssl. Both references take finished key and IV bytes, while EncryptUtil takes text and has to
 * fit it to 32 and 16 bytes itself, so equal ciphertext proves the fitting rule as well as the
 * cipher. Other tests cover padding, round trips and the null answer on failure.
 */
using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Loomkit.Tests;

public class EncryptUtilAesTests
{
    private const string Key32 = "0123456789abcdefghijklmnopqrstuv";
    private const string Key31 = "0123456789abcdefghijklmnopqrstu";
    private const string Key40 = "0123456789abcdefghijklmnopqrstuvwxyzABCD";
    // Eleven three-byte characters: 33 bytes, so the 32-byte key ends two bytes into the last one.
    private const string KeyCjk = "钥匙钥匙钥匙钥匙钥匙钥";
    private const string Iv = "plomvxnzqtwbkhgjsrdyaemc==";

    private static readonly byte[] Plain = Encoding.UTF8.GetBytes("Language=zh; 玩家设置 0123456789 abcdefghijklmnopqrstuvwxyz");

    /// <summary>Key bytes spelled out per case, not derived with the client's rule.</summary>
    public static TheoryData<string, string> KeyCases => new()
    {
        { Key32, Convert.ToHexString(Encoding.ASCII.GetBytes(Key32)) },
        { Key31, Convert.ToHexString(Encoding.ASCII.GetBytes(Key31)) + "20" },
        { Key40, Convert.ToHexString(Encoding.ASCII.GetBytes(Key40[..32])) },
        { KeyCjk, string.Concat(Enumerable.Repeat("E992A5E58C99", 5)) + "E992" },
        { "", string.Concat(Enumerable.Repeat("20", 32)) },
        { "ab", "6162" + string.Concat(Enumerable.Repeat("20", 30)) },
    };

    /// <summary>
    /// The IV text is longer than a block, and its characters are ASCII, so its first 16 characters
    /// are the 16 bytes in use.
    /// </summary>
    private static byte[] IvBytes => Encoding.ASCII.GetBytes(Iv[..16]);

    /// <summary>
    /// The reference cipher. The key's length picks the variant, so a 32-byte key means AES-256.
    /// </summary>
    private static byte[] SystemAesCbc(byte[] key, byte[] iv, byte[] data)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Text_key_is_padded_with_spaces_or_cut_by_bytes(string keyVal, string keyHex)
    {
        // The key bytes come from the case table, so a wrong padding rule in EncryptUtil can't
        // also creep into the expected value.
        var expected = SystemAesCbc(Convert.FromHexString(keyHex), IvBytes, Plain);

        var cipher = EncryptUtil.AesByte(Plain, keyVal, Iv);

        Assert.Equal(expected, cipher);
        Assert.Equal(Plain, EncryptUtil.UnAesByte(cipher!, keyVal, Iv));
    }

    /// <summary>
    /// "abc" gives three bytes followed by thirteen spaces (0x20); the 19-character text loses its
    /// last three.
    /// </summary>
    [Theory]
    [InlineData("abc", "61626320202020202020202020202020")]
    [InlineData("0123456789abcdefXYZ", "30313233343536373839616263646566")]
    public void Text_iv_is_padded_or_cut_to_16_bytes(string ivVal, string ivHex)
    {
        var expected = SystemAesCbc(Encoding.ASCII.GetBytes(Key32), Convert.FromHexString(ivHex), Plain);

        Assert.Equal(expected, EncryptUtil.AesByte(Plain, Key32, ivVal));
    }

    /// <summary>
    /// PKCS7 adds at least one byte, so the size is (length / 16 + 1) * 16: 15 gives 16, 16 gives
    /// 32, and 3001 gives 187 * 16 + 16 = 3008.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1024, 1040)]
    [InlineData(3001, 3008)]
    public void Ciphertext_is_padded_to_the_next_block_and_round_trips(int length, int cipherLength)
    {
        var data = new byte[length];
        // Seeding with the length gives the same bytes on each run.
        new Random(length).NextBytes(data);

        var cipher = EncryptUtil.AesByte(data, Key31, Iv);

        Assert.NotNull(cipher);
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(data, EncryptUtil.UnAesByte(cipher, Key31, Iv));
    }

    [Fact]
    public void Empty_input_is_one_block_of_padding()
    {
        var cipher = EncryptUtil.AesByte([], Key32, Iv)!;

        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Key32);
        // Decrypting with PaddingMode.None leaves the padding visible: PKCS7 fills a whole empty
        // block with sixteen bytes of value 16.
        Assert.Equal(Enumerable.Repeat((byte)16, 16), aes.DecryptCbc(cipher, IvBytes, PaddingMode.None));
    }

    [Fact]
    public void Failures_answer_null_instead_of_throwing()
    {
        var cipher = EncryptUtil.AesByte(Plain, Key32, Iv)!;

        Assert.Null(EncryptUtil.UnAesByte(cipher.AsSpan(0, cipher.Length - 1).ToArray(), Key32, Iv)); // not whole blocks
        // Key40[8..] is again 32 characters long, so the key is valid in size and differs just in
        // content.
        Assert.Null(EncryptUtil.UnAesByte(cipher, Key40[8..], Iv)); // wrong key: the padding check fails
        Assert.Null(EncryptUtil.UnAesByte(null!, Key32, Iv));
        Assert.Null(EncryptUtil.AesByte(null!, Key32, Iv));
        Assert.Null(EncryptUtil.AesByte(Plain, null!, Iv));
    }

    [RequiresToolTheory("openssl")]
    [MemberData(nameof(KeyCases))]
    public void Matches_openssl_in_both_directions(string keyVal, string keyHex)
    {
        var ivHex = Convert.ToHexString(IvBytes);
        var data = new byte[1500];
        new Random(7).NextBytes(data);

        // The -K and -iv options take raw hex, so openssl derives nothing from a password and adds
        // no salt header, and the outputs can be compared byte for byte.
        var fromOpenssl = Tools.Run("openssl", ["enc", "-aes-256-cbc", "-K", keyHex, "-iv", ivHex], data);
        var ours = EncryptUtil.AesByte(data, keyVal, Iv);
        Assert.Equal(fromOpenssl, ours);

        var decrypted = Tools.Run("openssl", ["enc", "-d", "-aes-256-cbc", "-K", keyHex, "-iv", ivHex], ours!);
        Assert.Equal(data, decrypted);
        // Reads openssl's output back through EncryptUtil, the opposite direction to the call
        // before it.
        Assert.Equal(data, EncryptUtil.UnAesByte(fromOpenssl, keyVal, Iv));
    }
}
