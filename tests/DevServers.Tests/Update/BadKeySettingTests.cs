/*
 * Loads a public key whose curve identifier is damaged, then checks for an update that would
 * otherwise be on offer. The check must still answer, with state 14 and an empty value, and log
 * the bad-key line once.
 */
using System.Security.Cryptography;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>A damaged update_public_key setting against a real update server: the check ends, failed.</summary>
public sealed class BadKeySettingTests : IDisposable
{
    private readonly ClientFixture _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_key_of_an_unknown_curve_answers_the_check_as_failed_and_says_the_setting_is_bad()
    {
        new VersionFolder(_c.VersionsRoot, "1.0.0").Add("src/main.lua", "print('v0')").Write().InstallInto(_c.SavePath);
        new VersionFolder(_c.VersionsRoot, "1.0.1").Add("src/main.lua", "print('v1')").Write();
        _c.UseVersion("1.0.1");
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            // The search finds the eight content bytes of the curve identifier and +7 is the last
            // of them, so 0x07 becomes 0x7F while the DER lengths still fit.
            var der = key.ExportSubjectPublicKeyInfo();
            // the P-256 identifier 1.2.840.10045.3.1.7 turned into one no platform knows
            der[der.AsSpan().IndexOf(new byte[] { 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07 }) + 7] = 0x7F;
            var settings = _c.Folder.Combine("settings.json");
            File.WriteAllText(settings, "{ \"update_public_key\": \"" + Convert.ToBase64String(der) + "\" }");
            ClientSettings.Load(settings);
        }
        using var lines = new ConsoleCapture();

        var answer = _c.CheckUpdate();

        Assert.Equal((14, ""), answer);
        Assert.Equal(1, lines.Errors(UpdateSignature.BadKeyLine));
    }
}
