/*
 * Checks EncryptUtil's XXTEA code against ReferenceXxtea, a known answer and hand-made words. To
 * encrypt, bytes are packed into little-endian 32-bit words, a word with the byte count is
 * appended, the words are encrypted in place and unpacked again. Decrypting reverses this and cuts
 * the result to the count in the last word. Several tests pin what happens when that count doesn't
 * fit the data.
 */
using System.Text;

namespace Pelloran.Loomkit.Tests;

public class EncryptUtilXxteaTests
{
    private static readonly byte[] Key16 = Encoding.ASCII.GetBytes("tlmqw8rkdnz3vxab");
    /// <summary>
    /// Ten bytes fill just two and a half words, so this key exercises the handling of short keys.
    /// </summary>
    private static readonly byte[] Key10 = Encoding.ASCII.GetBytes("1234567890");

    public static TheoryData<int, string> LengthsAndKeys()
    {
        var data = new TheoryData<int, string>();
        // Covers empty data, a partial word, exactly one word, one byte more than a word, and
        // longer inputs.
        foreach (var length in new[] { 0, 1, 4, 5, 17, 1000 })
        {
            data.Add(length, "16");
            data.Add(length, "10");
        }
        return data;
    }

    private static byte[] KeyFor(string name) => name == "10" ? Key10 : Key16;

    private static byte[] Plaintext(int length)
    {
        var plain = new byte[length];
        new Random(length + 11).NextBytes(plain);
        return plain;
    }

    [Theory]
    [MemberData(nameof(LengthsAndKeys))]
    public void Decrypts_what_an_independent_implementation_encrypted(int length, string key)
    {
        var plain = Plaintext(length);
        var payload = ReferenceXxtea.EncryptPayload(plain, KeyFor(key));

        Assert.Equal(plain, EncryptUtil.DecryptXXTEA(payload, KeyFor(key)));
    }

    [Theory]
    [MemberData(nameof(LengthsAndKeys))]
    public void Encrypts_exactly_like_the_independent_implementation(int length, string key)
    {
        var plain = Plaintext(length);

        var ours = EncryptUtil.EncryptXXTEA(plain, KeyFor(key));

        Assert.Equal(ReferenceXxtea.EncryptPayload(plain, KeyFor(key)), ours);
        // Length 5 needs (5 + 3) / 4 = 2 data words plus the count word, so 12 bytes. Empty data
        // gets no count word and stays empty.
        Assert.Equal(length == 0 ? 0 : 4 * ((length + 3) / 4 + 1), ours.Length);
    }

    [Fact]
    public void Agrees_with_a_published_known_answer()
    {
        // A vector published with a widely used implementation: ten-byte key, UTF-8 text with its length word.
        var plain = Encoding.UTF8.GetBytes("Hello World! 你好，中国！");
        var payload = Convert.FromBase64String("QncB1C0rHQoZ1eRiPM4dsZtRi9pNrp7sqvX76cFXvrrIHXL6");

        // The text is 31 bytes in UTF-8, which makes eight data words and one count word, 36 bytes
        // in all.
        Assert.Equal(payload, EncryptUtil.EncryptXXTEA(plain, Key10));
        Assert.Equal(plain, EncryptUtil.DecryptXXTEA(payload, Key10));
    }

    [Fact]
    public void Words_are_packed_little_endian_with_a_zero_filled_last_word()
    {
        byte[] bytes = [0x01, 0x02, 0x03, 0x04, 0x05, 0x06];

        Assert.Equal([0x04030201u, 0x00000605u], EncryptUtil.ToUInt32Array(bytes, false));
        // With true the byte count follows as an extra word. It is 6, the real length, and not the
        // 8 bytes the padded words take up.
        Assert.Equal([0x04030201u, 0x00000605u, 6u], EncryptUtil.ToUInt32Array(bytes, true));
        Assert.Empty(EncryptUtil.ToUInt32Array([], false));
        Assert.Equal([0u], EncryptUtil.ToUInt32Array([], true));
    }

    [Fact]
    public void A_ten_byte_key_is_three_words_and_decrypts_as_if_a_zero_fourth_word_were_there()
    {
        var words = EncryptUtil.ToUInt32Array(Key10, false);
        Assert.Equal([0x34333231u, 0x38373635u, 0x00003039u], words);

        var plain = Plaintext(17);
        var cipherWords = EncryptUtil.ToUInt32Array(ReferenceXxtea.EncryptPayload(plain, Key10), false);
        // Decrypt overwrites the array it is given, so the second run needs its own copy of the
        // ciphertext.
        var withFourWords = (uint[])cipherWords.Clone();
        EncryptUtil.Decrypt(cipherWords, words);
        EncryptUtil.Decrypt(withFourWords, [words[0], words[1], words[2], 0u]);
        Assert.Equal(withFourWords, cipherWords);
        Assert.Equal(plain, EncryptUtil.ToByteArray(cipherWords, true));
    }

    [Fact]
    public void Unpacking_takes_the_last_word_as_the_byte_count()
    {
        uint[] words = [0x04030201u, 0x08070605u, 5u];

        // Five bytes are kept from the two data words. With false the count word is treated as
        // data and all three words come back as 12 bytes.
        Assert.Equal([1, 2, 3, 4, 5], EncryptUtil.ToByteArray(words, true));
        Assert.Equal(12, EncryptUtil.ToByteArray(words, false).Length);
        // The count may reach into the length word itself: it is not checked against the data words.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 10, 0], EncryptUtil.ToByteArray([0x04030201u, 0x08070605u, 10u], true));
    }

    [Theory]
    [InlineData(13u)]
    [InlineData(0x7FFFFFFFu)]
    [InlineData(0xFFFFFFFFu)]
    public void A_byte_count_beyond_the_words_is_an_index_error(uint count)
    {
        // Three words hold 12 bytes, so 13 is the first count that fails. Assert.Throws wants this
        // exact exception type, so the huge counts mustn't surface as an overflow or out-of-memory
        // error from allocating the result.
        Assert.Throws<IndexOutOfRangeException>(() => EncryptUtil.ToByteArray([1u, 2u, count], true));
    }

    [Fact]
    public void A_decrypted_length_word_larger_than_the_data_is_an_index_error_to_the_caller()
    {
        // Encrypt two words whose second (the length word once decrypted) claims 9 bytes of 8.
        uint[] v = [0x64636261u, 9u];
        // Encrypts the words directly, because EncryptXXTEA would append a correct count and the
        // false one couldn't be built.
        EncryptUtil.Encrypt(v, EncryptUtil.ToUInt32Array(Key16, false));
        var payload = EncryptUtil.ToByteArray(v, false);

        Assert.Throws<IndexOutOfRangeException>(() => EncryptUtil.DecryptXXTEA(payload, Key16));
    }

    [Fact]
    public void Empty_data_comes_back_empty()
    {
        Assert.Empty(EncryptUtil.DecryptXXTEA([], Key16));
        Assert.Empty(EncryptUtil.EncryptXXTEA([], Key16));
    }

    /// <summary>
    /// XXTEA needs at least two words, so a single one passes through unchanged and then serves as
    /// both data and count. Bytes 3, 0, 0, 0 are the word 3, which keeps three bytes; the lone byte
    /// 2 is first zero-filled to a word and keeps two.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 0, 0, 0 }, new byte[] { 3, 0, 0 })]
    [InlineData(new byte[] { 4, 0, 0, 0 }, new byte[] { 4, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 0, 0, 0 }, new byte[] { })]
    [InlineData(new byte[] { 2 }, new byte[] { 2, 0 })]
    public void A_single_word_is_not_decrypted_but_still_read_as_the_length(byte[] payload, byte[] expected)
    {
        Assert.Equal(expected, EncryptUtil.DecryptXXTEA(payload, Key16));
    }

    [Fact]
    public void A_single_word_claiming_more_than_four_bytes_is_an_index_error()
    {
        // The word reads as 5, but one word holds just four bytes.
        Assert.Throws<IndexOutOfRangeException>(() => EncryptUtil.DecryptXXTEA([5, 0, 0, 0], Key16));
    }

    [Fact]
    public void A_payload_whose_last_word_decrypts_to_five_yields_five_bytes()
    {
        var plain = Encoding.ASCII.GetBytes("abcde");
        var payload = ReferenceXxtea.EncryptPayload(plain, Key16);

        Assert.Equal(12, payload.Length);
        // Looks at the words before they are cut: the last one is the count 5, which removes the
        // three zero bytes that fill up the second data word.
        Assert.Equal(5u, ReferenceXxtea.DecryptWords(payload, Key16)[^1]);
        Assert.Equal(plain, EncryptUtil.DecryptXXTEA(payload, Key16));
    }
}
