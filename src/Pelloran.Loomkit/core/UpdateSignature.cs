using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>
/// The signature of an update's file list. The packing tool signs, with ECDSA P-256 over SHA-256,
/// the message <see cref="Message"/> (a fixed header line, the version as three numbers, then the
/// bytes of files.t); the signature travels as <see cref="SignatureFileName"/> beside files.t in
/// files.zip, as base64 of the 64-byte r||s form. The version is part of the message so that a
/// genuine list cannot be installed under another version's ver.t.
/// </summary>
public static class UpdateSignature
{
    public const string SignatureFileName = "files.t.sig";

    private const string Header = "loomkit-update-list-v1\n";

    /// <summary>The reason <see cref="Verify(string, byte[], string?, string?, out string)"/> gives when the public key cannot be used.</summary>
    public const string BadKeyReason = "no usable public key";

    /// <summary>The log line of a key that is set but cannot be used (damaged, or of another curve).</summary>
    public const string BadKeyLine = "UpdateSignature Error:the trusted update public key (the update_public_key setting, or the package's key) is not a usable P-256 public key";

    /// <summary>The signed bytes, or null when <paramref name="version"/> is not three numbers.</summary>
    public static byte[]? Message(string version, byte[] filesT)
    {
        var canonical = CanonicalVersion(version);
        if (canonical == null) return null;
        var head = Encoding.UTF8.GetBytes(Header + canonical + "\n");
        var message = new byte[head.Length + filesT.Length];
        head.CopyTo(message, 0);
        filesT.CopyTo(message, head.Length);
        return message;
    }

    // SHA-256 of Message(version, filesT), for a version already in its canonical form: hashed in
    // its two parts, so that a long list is never copied behind its header.
    private static byte[] MessageHash(string canonical, byte[] filesT)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(Header + canonical + "\n"));
        sha.AppendData(filesT);
        return sha.GetHashAndReset();
    }

    private static byte[] MessageHash(string canonical, Stream filesT)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(Header + canonical + "\n"));
        var buffer = new byte[1 << 16];
        int n;
        while ((n = filesT.Read(buffer, 0, buffer.Length)) > 0) sha.AppendData(buffer, 0, n);
        return sha.GetHashAndReset();
    }

    /// <summary>"a.b.c" with the white space around each number dropped, or null when it is not three numbers.</summary>
    public static string? CanonicalVersion(string? version)
    {
        if (version == null) return null;
        var parts = version.Split('.');
        if (parts.Length != 3) return null;
        var numbers = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }
        return numbers[0] + "." + numbers[1] + "." + numbers[2];
    }

    /// <summary>Reads a P-256 public key given as base64 SubjectPublicKeyInfo or as PEM; null when it is neither, or another curve.</summary>
    public static ECDsa? ImportPublicKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        var ecdsa = ECDsa.Create();
        try
        {
            if (key.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                ecdsa.ImportFromPem(key);
            }
            else
            {
                ecdsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(key.Trim()), out _);
            }
            if (ecdsa.KeySize != 256)
            {
                ecdsa.Dispose();
                return null;
            }
            return ecdsa;
        }
        // An unknown curve is "not supported" by the platform: a key we cannot use, like any other bad one.
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException or NotSupportedException)
        {
            ecdsa.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Checks <paramref name="signatureText"/> (the content of files.t.sig) over the version and
    /// list with <paramref name="publicKey"/>. On false, <paramref name="reason"/> says why, without
    /// quoting the key.
    /// </summary>
    public static bool Verify(string version, byte[] filesT, string? signatureText, string? publicKey, out string reason) =>
        Verify(version, filesT, signatureText, publicKey, out reason, out _);

    /// <summary>
    /// The same, also giving the SHA-256 of the signed message when it verifies: equal digests mean
    /// the same version and the same list bytes.
    /// </summary>
    public static bool Verify(string version, byte[] filesT, string? signatureText, string? publicKey, out string reason,
        out byte[]? digest) =>
        Verify(version, canonical => MessageHash(canonical, filesT), signatureText, publicKey, out reason, out digest);

    /// <summary>The same over a list read from <paramref name="filesT"/>, hashed as it is read and never held whole.</summary>
    public static bool Verify(string version, Stream filesT, string? signatureText, string? publicKey, out string reason,
        out byte[]? digest) =>
        Verify(version, canonical => MessageHash(canonical, filesT), signatureText, publicKey, out reason, out digest);

    private static bool Verify(string version, Func<string, byte[]> messageHash, string? signatureText, string? publicKey,
        out string reason, out byte[]? digest)
    {
        digest = null;
        if (signatureText == null)
        {
            reason = "no signature";
            return false;
        }
        var canonical = CanonicalVersion(version);
        if (canonical == null)
        {
            reason = "bad version";
            return false;
        }
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            reason = "signature is not base64";
            return false;
        }
        using var key = ImportPublicKey(publicKey);
        if (key == null)
        {
            // An empty key means "accept no update"; any other unusable one is a bad setting worth a line.
            if (!string.IsNullOrWhiteSpace(publicKey)) DebugManager.Instance.LogError(BadKeyLine);
            reason = BadKeyReason;
            return false;
        }
        var hash = messageHash(canonical);
        if (signature.Length != 64 || !key.VerifyHash(hash, signature))
        {
            reason = "bad signature";
            return false;
        }
        reason = "";
        digest = hash;
        return true;
    }

    /// <summary>
    /// Checks the staged list of an update folder: its ver.t, files.t and files.t.sig, against the
    /// key of the client settings.
    /// </summary>
    public static bool VerifyFolder(string folder, out string reason)
    {
        var sigPath = Path.Combine(folder, SignatureFileName);
        var listPath = Path.Combine(folder, "files.t");
        var verPath = Path.Combine(folder, "ver.t");
        try
        {
            if (!File.Exists(sigPath))
            {
                reason = "no signature";
                return false;
            }
            return Verify(File.ReadAllText(verPath), File.ReadAllBytes(listPath), File.ReadAllText(sigPath),
                ClientSettings.UpdatePublicKey, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }
}
