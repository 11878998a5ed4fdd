/*
 * Tests UpdateSignature, which ties an update list to its version with an ECDsa signature over
 * both. The first class signs a small list with fresh P-256 keys through NewKey and Sign, then
 * changes one input at a time and checks the verdict and its reason. The second class takes the
 * public key from ClientSettings instead and checks a staged folder of files against it.
 */
using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Loomkit.Tests;

public sealed class UpdateSignatureTests : IDisposable
{
    // The check's error lines stay in this world, away from the tests beside it.
    private readonly Pelloran.Engine.World _world = new();

    public void Dispose() => _world.Shutdown();

    private static readonly byte[] List = Encoding.UTF8.GetBytes("res/a.bundle|0123456789abcdef0123456789abcdef|3|0\n");

    /// <summary>
    /// Gives the key pair for signing and its public half as base64 of the SubjectPublicKeyInfo
    /// form. The caller owns Key and has to dispose it.
    /// </summary>
    private static (ECDsa Key, string PublicKey) NewKey()
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>
    /// Signs the bytes that Message builds, not the bare list. Message gives null for a version
    /// that is not three numbers, so the version passed here must be well formed.
    /// </summary>
    private static string Sign(ECDsa key, string version, byte[] list) =>
        Convert.ToBase64String(key.SignData(UpdateSignature.Message(version, list)!, HashAlgorithmName.SHA256));

    [Fact]
    public void A_signed_list_verifies_with_base64_and_pem_keys_and_the_version_is_read_as_numbers()
    {
        var (key, publicKey) = NewKey();
        using var owned = key;
        var signature = Sign(key, "1.0.1", List);
        Assert.True(UpdateSignature.Verify("1.0.1", List, signature, publicKey, out var reason), reason);
        // Spaces inside the version and a line end after the signature do not matter, so text read
        // straight from files can be passed in.
        Assert.True(UpdateSignature.Verify(" 1 .0. 1\n", List, signature + "\n", key.ExportSubjectPublicKeyInfoPem(), out reason), reason);
    }

    [Fact]
    public void A_changed_list_or_version_another_key_or_no_key_is_refused()
    {
        var (key, publicKey) = NewKey();
        var (other, otherPublic) = NewKey();
        using var ownedKey = key;
        using var ownedOther = other;
        var signature = Sign(key, "1.0.1", List);
        // Works on a clone, because the List array is shared by the tests. The third byte from the
        // end is the last '|'; flipping its lowest bit turns it into '}', a one-bit change.
        var tampered = (byte[])List.Clone();
        tampered[^3] ^= 1;

        Assert.False(UpdateSignature.Verify("1.0.1", tampered, signature, publicKey, out var reason));
        Assert.Equal("bad signature", reason);
        // From here each call differs from the signed set in one argument, so each refusal can be
        // put down to that argument.
        Assert.False(UpdateSignature.Verify("1.0.2", List, signature, publicKey, out _));
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, otherPublic, out _));
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, "", out reason));
        Assert.Equal("no usable public key", reason);
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, "not a key", out _));
        Assert.False(UpdateSignature.Verify("1.0.1", List, null, publicKey, out reason));
        Assert.Equal("no signature", reason);
        Assert.False(UpdateSignature.Verify("1.0.1", List, "%%%", publicKey, out _));
        // A two-part version has no canonical form, so there is no message to check the signature
        // against.
        Assert.False(UpdateSignature.Verify("1.0", List, signature, publicKey, out _));
    }

    [Fact]
    public void A_key_of_another_curve_is_not_used()
    {
        // The key is well formed and differs from a usable one by its curve, so the null comes
        // from the curve check and not from a decoding error.
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        Assert.Null(UpdateSignature.ImportPublicKey(Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo())));
    }

    /// <summary>A P-256 key whose curve identifier names a curve that does not exist.</summary>
    private static string UnknownCurveKey()
    {
        var (key, publicKey) = NewKey();
        key.Dispose();
        var der = Convert.FromBase64String(publicKey);
        byte[] p256 = [0x06, 0x08, 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07];
        int at = der.AsSpan().IndexOf(p256);
        // Just the last byte of the ten found is changed, from 0x07 to 0x7F. The key keeps its
        // length and layout, so it still decodes as base64 and fails later, at the curve.
        der[at + p256.Length - 1] = 0x7F;
        return Convert.ToBase64String(der);
    }

    /// <summary>
    /// The first string merely labels the case. Cutting the key to 40 characters leaves valid
    /// base64, as 40 is a multiple of 4, so that case fails on the 30 bytes inside and not on the
    /// text.
    /// </summary>
    public static TheoryData<string, string> DamagedKeys => new()
    {
        { "an unknown curve", UnknownCurveKey() },
        { "an unknown curve in PEM", "-----BEGIN PUBLIC KEY-----\n" + UnknownCurveKey() + "\n-----END PUBLIC KEY-----" },
        { "a truncated key", NewKey().PublicKey[..40] },
        { "a PEM frame around nothing", "-----BEGIN PUBLIC KEY-----\n-----END PUBLIC KEY-----" },
        { "not base64", "%%%" },
    };

    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void A_damaged_key_is_a_failed_check_with_a_reason(string _, string publicKey)
    {
        var (key, _) = NewKey();
        using var owned = key;
        // The signature is genuine, which leaves the public key as the one thing wrong.
        var signature = Sign(key, "1.0.1", List);

        Assert.Null(UpdateSignature.ImportPublicKey(publicKey));
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, publicKey, out var reason));
        Assert.Equal(UpdateSignature.BadKeyReason, reason);
    }

    [Fact]
    public void The_message_binds_the_canonical_version_before_the_list()
    {
        var message = UpdateSignature.Message("01. 2.3", [1, 2]);
        // "01. 2.3" is written as "1.2.3": the leading zero and the space go. The message is a
        // fixed header line, the version line and then the raw list bytes, so a signature for one
        // version does not fit another.
        Assert.Equal(Encoding.UTF8.GetBytes("loomkit-update-list-v1\n1.2.3\n").Concat(new byte[] { 1, 2 }), message);
        Assert.Null(UpdateSignature.Message("1.2", [1]));
    }
}

/// <summary>
/// Covers the public key as a setting: how a bad one surfaces when a folder is verified, and how
/// Load and Reset change it.
/// </summary>
public sealed class UpdatePublicKeySettingTests : IDisposable
{
    private readonly TempDir _dir = new();
    // The settings it loads are this world's.
    private readonly Pelloran.Engine.World _world = new();

    public void Dispose()
    {
        _world.Shutdown();
        _dir.Dispose();
    }

    [Fact]
    public void A_staged_list_checked_with_a_damaged_key_setting_fails_and_says_the_setting_is_bad()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var folder = _dir.Combine("temp");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ver.t"), "1.0.1");
        File.WriteAllBytes(Path.Combine(folder, "files.t"), "a|b|1|0\n"u8.ToArray());
        // Signed with the undamaged key over the same version and list bytes as the two files
        // above, so the key in the settings is the one fault VerifyFolder can meet.
        File.WriteAllText(Path.Combine(folder, UpdateSignature.SignatureFileName),
            Convert.ToBase64String(key.SignData(UpdateSignature.Message("1.0.1", "a|b|1|0\n"u8.ToArray())!, HashAlgorithmName.SHA256)));
        var der = key.ExportSubjectPublicKeyInfo();
        // The eight bytes searched for end in 0x07; offset 7 is that last byte, and replacing it
        // makes the curve unknown while the length stays the same.
        der[der.AsSpan().IndexOf(new byte[] { 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07 }) + 7] = 0x7F;
        var path = _dir.Combine("settings.json");
        File.WriteAllText(path, "{ \"update_public_key\": \"" + Convert.ToBase64String(der) + "\" }");
        ClientSettings.Load(path);
        // Opened before the check so that it captures the error line VerifyFolder writes.
        using var lines = new ConsoleLines();

        Assert.False(UpdateSignature.VerifyFolder(folder, out var reason));
        Assert.Equal(UpdateSignature.BadKeyReason, reason);
        Assert.Equal(1, lines.ErrorsWith(UpdateSignature.BadKeyLine));
    }

    [Fact]
    public void The_settings_file_can_replace_the_public_key_and_reset_restores_the_development_key()
    {
        var path = _dir.Combine("settings.json");
        File.WriteAllText(path, """{ "update_public_key": "AAAA" }""");
        ClientSettings.Load(path);
        // Load stores the text as it stands, without testing whether it is a usable key; that
        // shows up when the key is imported.
        Assert.Equal("AAAA", ClientSettings.UpdatePublicKey);
        ClientSettings.Reset();
        Assert.Equal(ClientSettings.DefaultUpdatePublicKey, ClientSettings.UpdatePublicKey);
        Assert.NotNull(UpdateSignature.ImportPublicKey(ClientSettings.DefaultUpdatePublicKey));
    }
}
