/*
 * Checks the update-signing tools against the client's own verifier. The first test ties the
 * committed development key to its public key file and to the client's built-in default; the
 * second generates a pair, signs a version folder with it and verifies the list under two public
 * keys. Files go into a temporary folder that each test instance owns.
 */
using Loomkit.Cli.Signing;
using Pelloran.Loomkit;

namespace DevServerTests;

[Collection(SideBySide.Signing)]
public sealed class SigningTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_committed_development_key_is_the_pair_of_the_default_public_key()
    {
        var publicKey = UpdateSigning.PublicKeyOf(File.ReadAllText(RepoPaths.DevPrivateKey));
        Assert.Equal(ClientSettings.DefaultUpdatePublicKey, publicKey);
        Assert.Equal(publicKey, File.ReadAllText(UpdateSigning.PublicKeyPathFor(RepoPaths.DevPrivateKey)).Trim());
    }

    [Fact]
    public void A_generated_pair_signs_a_version_folder_that_verifies_and_is_never_overwritten()
    {
        var keyPath = _dir.Combine("keys", "game.private.pem");
        var publicKey = UpdateSigning.WriteKeyPair(keyPath);
        // The same path again must throw, and the public key on disk must still be the first
        // call's.
        Assert.Throws<IOException>(() => UpdateSigning.WriteKeyPair(keyPath));
        Assert.Equal(publicKey, File.ReadAllText(_dir.Combine("keys", "game.public.txt")).Trim());

        var folder = _dir.Combine("1.0.3");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ver.t"), "1.0.3");
        File.WriteAllText(Path.Combine(folder, "files.t"), "res/a.bundle|00|1|0\n");
        UpdateSigning.SignVersionFolder(folder, keyPath);

        Assert.True(UpdateSignature.Verify("1.0.3", File.ReadAllBytes(Path.Combine(folder, "files.t")),
            File.ReadAllText(Path.Combine(folder, UpdateSignature.SignatureFileName)), publicKey, out var reason), reason);
        // Same list, version and signature, but another public key: only the key makes this one
        // fail.
        Assert.False(UpdateSignature.Verify("1.0.3", File.ReadAllBytes(Path.Combine(folder, "files.t")),
            File.ReadAllText(Path.Combine(folder, UpdateSignature.SignatureFileName)), ClientSettings.DefaultUpdatePublicKey, out _));
    }
}
