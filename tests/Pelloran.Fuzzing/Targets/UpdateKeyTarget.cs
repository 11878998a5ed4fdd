using System.Security.Cryptography;
using Pelloran.Loomkit;

namespace Brackwater.Fuzz;

/// <summary>Damaged update public keys (the setting's text) in the signature check: it answers true or false, nothing else.</summary>
public sealed class UpdateKeyTarget : FuzzTarget
{
    private static readonly byte[] List = "res/a.bundle|0123456789abcdef0123456789abcdef|3|0\n"u8.ToArray();
    private readonly string _signature;
    private readonly byte[] _publicKey;

    public UpdateKeyTarget()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        _publicKey = key.ExportSubjectPublicKeyInfo();
        _signature = Convert.ToBase64String(key.SignData(UpdateSignature.Message("1.0.1", List)!, HashAlgorithmName.SHA256));
    }

    public override string Name => "update-key";

    // The mutations work on the key's DER bytes; the check reads them as the setting's base64 or PEM.
    public override IReadOnlyList<byte[]> Seeds() => [_publicKey];

    public override bool Run(byte[] input)
    {
        var base64 = Convert.ToBase64String(input);
        bool a = UpdateSignature.Verify("1.0.1", List, _signature, base64, out _);
        bool b = UpdateSignature.Verify("1.0.1", List, _signature, "-----BEGIN PUBLIC KEY-----\n" + base64 + "\n-----END PUBLIC KEY-----", out _);
        return a && b;
    }
}
