using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Loomkit.Tests;

public sealed class UpdateSignatureTests
{
    private static readonly byte[] List = Encoding.UTF8.GetBytes("res/a.bundle|0123456789abcdef0123456789abcdef|3|0\n");

    private static (ECDsa Key, string PublicKey) NewKey()
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    private static string Sign(ECDsa key, string version, byte[] list) =>
        Convert.ToBase64String(key.SignData(UpdateSignature.Message(version, list)!, HashAlgorithmName.SHA256));

    [Fact]
    public void A_signed_list_verifies_with_base64_and_pem_keys_and_the_version_is_read_as_numbers()
    {
        var (key, publicKey) = NewKey();
        using var owned = key;
        var signature = Sign(key, "1.0.1", List);
        Assert.True(UpdateSignature.Verify("1.0.1", List, signature, publicKey, out var reason), reason);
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
        var tampered = (byte[])List.Clone();
        tampered[^3] ^= 1;

        Assert.False(UpdateSignature.Verify("1.0.1", tampered, signature, publicKey, out var reason));
        Assert.Equal("bad signature", reason);
        Assert.False(UpdateSignature.Verify("1.0.2", List, signature, publicKey, out _));
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, otherPublic, out _));
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, "", out reason));
        Assert.Equal("no usable public key", reason);
        Assert.False(UpdateSignature.Verify("1.0.1", List, signature, "not a key", out _));
        Assert.False(UpdateSignature.Verify("1.0.1", List, null, publicKey, out reason));
        Assert.Equal("no signature", reason);
        Assert.False(UpdateSignature.Verify("1.0.1", List, "%%%", publicKey, out _));
        Assert.False(UpdateSignature.Verify("1.0", List, signature, publicKey, out _));
    }

    [Fact]
    public void A_key_of_another_curve_is_not_used()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        Assert.Null(UpdateSignature.ImportPublicKey(Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo())));
    }

    [Fact]
    public void The_message_binds_the_canonical_version_before_the_list()
    {
        var message = UpdateSignature.Message("01. 2.3", [1, 2]);
        Assert.Equal(Encoding.UTF8.GetBytes("loomkit-update-list-v1\n1.2.3\n").Concat(new byte[] { 1, 2 }), message);
        Assert.Null(UpdateSignature.Message("1.2", [1]));
    }
}

[Collection("static-state")]
public sealed class UpdatePublicKeySettingTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        ClientSettings.Reset();
        _dir.Dispose();
    }

    [Fact]
    public void The_settings_file_can_replace_the_public_key_and_reset_restores_the_development_key()
    {
        var path = _dir.Combine("settings.json");
        File.WriteAllText(path, """{ "update_public_key": "AAAA" }""");
        ClientSettings.Load(path);
        Assert.Equal("AAAA", ClientSettings.UpdatePublicKey);
        ClientSettings.Reset();
        Assert.Equal(ClientSettings.DefaultUpdatePublicKey, ClientSettings.UpdatePublicKey);
        Assert.NotNull(UpdateSignature.ImportPublicKey(ClientSettings.DefaultUpdatePublicKey));
    }
}
