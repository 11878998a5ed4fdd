/*
 * Builds the two console commands that make a signing key pair and sign a version folder. Each
 * method declares its arguments and attaches an action that leaves the work to UpdateSigning,
 * prints the outcome and returns the exit code. Expected failures become one line on the error
 * stream and exit code 1; other exceptions are not caught here.
 */
using System.CommandLine;

namespace Loomkit.Cli.Signing;

/// <summary>`loomkit keygen` and `loomkit sign`.</summary>
public static class SigningCommands
{
    /// <summary>`loomkit keygen KEY.private.pem`: a new update signing pair.</summary>
    public static Command CreateKeygen()
    {
        var output = new Argument<string>("private-key") { Description = "Where the private key goes (PEM), for example keys/update.private.pem; the public key is written beside it as .public.txt." };
        var cmd = new Command("keygen", "Make an ECDSA P-256 key pair that signs update file lists; the public key goes in the client setting update_public_key.") { output };
        cmd.SetAction(r =>
        {
            try
            {
                var path = r.GetValue(output)!;
                // Throws IOException when the private key file already exists, so a second run
                // with the same path ends with exit code 1 and leaves the old key in place.
                var publicKey = UpdateSigning.WriteKeyPair(path);
                Console.WriteLine("private key: " + path + " (keep it out of the repository)");
                Console.WriteLine("public key:  " + UpdateSigning.PublicKeyPathFor(path));
                Console.WriteLine("update_public_key: " + publicKey);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("keygen: " + e.Message);
                return 1;
            }
        });
        return cmd;
    }

    /// <summary>`loomkit sign VERSION_FOLDER --key KEY.private.pem`: files.t.sig and files.zip of a version folder.</summary>
    public static Command CreateSign()
    {
        var folder = new Argument<string>("version-folder") { Description = "A folder holding ver.t and files.t." };
        var key = new Option<string>("--key") { Description = "The private key (PEM) to sign with.", Required = true };
        var cmd = new Command("sign", "Sign the file list of an update version and rewrite its files.zip.") { folder, key };
        cmd.SetAction(r =>
        {
            try
            {
                var dir = r.GetValue(folder)!;
                // Signing comes first because WriteFilesZip packs the files.t.sig found in the
                // folder; in reverse order the archive would hold the previous signature, or none.
                // When the key or version is refused, neither files.t.sig nor files.zip has been
                // touched yet.
                UpdateSigning.SignVersionFolder(dir, r.GetValue(key)!);
                UpdateSigning.WriteFilesZip(dir);
                Console.WriteLine("signed " + Path.Combine(dir, "files.t"));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                          or System.Security.Cryptography.CryptographicException)
            {
                // ArgumentException arrives here when ver.t is not a version of three numbers or
                // the key is not P-256.
                Console.Error.WriteLine("sign: " + e.Message);
                return 1;
            }
        });
        return cmd;
    }
}
