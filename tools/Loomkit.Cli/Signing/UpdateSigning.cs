using System.IO.Compression;
using System.Security.Cryptography;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Signing;

/// <summary>
/// Key pairs and signatures of update file lists. The client verifies with
/// <see cref="UpdateSignature"/>; both sides build the signed message there.
/// </summary>
public static class UpdateSigning
{
    /// <summary>A new ECDSA P-256 pair: the private key as PKCS#8 PEM, the public key as base64 SubjectPublicKeyInfo.</summary>
    public static (string PrivateKeyPem, string PublicKeyBase64) GenerateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem() + "\n", Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>
    /// Writes a new pair: the private key to <paramref name="privateKeyPath"/> (never over an
    /// existing file) and the public key beside it as ".public.txt" text. Returns the public key.
    /// </summary>
    public static string WriteKeyPair(string privateKeyPath, string? publicKeyPath = null)
    {
        if (File.Exists(privateKeyPath))
        {
            throw new IOException($"'{privateKeyPath}' exists already; a signing key is never overwritten.");
        }
        var (privatePem, publicKey) = GenerateKeyPair();
        var folder = Path.GetDirectoryName(Path.GetFullPath(privateKeyPath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(privateKeyPath, privatePem);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(privateKeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        publicKeyPath ??= PublicKeyPathFor(privateKeyPath);
        File.WriteAllText(publicKeyPath, publicKey + "\n");
        return publicKey;
    }

    /// <summary>"x.private.pem" → "x.public.txt"; any other name gets ".public.txt" appended.</summary>
    public static string PublicKeyPathFor(string privateKeyPath) =>
        privateKeyPath.EndsWith(".private.pem", StringComparison.Ordinal)
            ? privateKeyPath[..^".private.pem".Length] + ".public.txt"
            : privateKeyPath + ".public.txt";

    /// <summary>The public key (base64 SubjectPublicKeyInfo) of a PEM private key.</summary>
    public static string PublicKeyOf(string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>The content of files.t.sig for this version and list.</summary>
    public static string Sign(string privateKeyPem, string version, byte[] filesT)
    {
        var message = UpdateSignature.Message(version, filesT)
            ?? throw new ArgumentException($"'{version}' is not a version of three numbers.", nameof(version));
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256) throw new ArgumentException("the signing key is not a P-256 key.", nameof(privateKeyPem));
        return Convert.ToBase64String(key.SignData(message, HashAlgorithmName.SHA256)) + "\n";
    }

    /// <summary>Signs the ver.t and files.t of a version folder into its files.t.sig.</summary>
    public static void SignVersionFolder(string folder, string privateKeyPath)
    {
        var signature = Sign(File.ReadAllText(privateKeyPath), File.ReadAllText(Path.Combine(folder, "ver.t")),
            File.ReadAllBytes(Path.Combine(folder, "files.t")));
        File.WriteAllText(Path.Combine(folder, UpdateSignature.SignatureFileName), signature);
    }

    /// <summary>Writes files.zip of a version folder: files.t and files.t.sig at the archive's root.</summary>
    public static void WriteFilesZip(string folder)
    {
        var zipPath = Path.Combine(folder, "files.zip");
        File.Delete(zipPath);
        using var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create);
        foreach (var name in new[] { "files.t", UpdateSignature.SignatureFileName })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) zip.CreateEntryFromFile(path, name, CompressionLevel.Optimal);
        }
    }
}
