/*
 * Turns a pack command line into a PackOptions record, runs Packer with it and reports the outcome
 * as text and an exit code. Create declares the options and an action that copies the parsed
 * values into the record and hands it to Run. Run picks a progress reporter, calls Packer.Run and
 * prints a summary to standard output, while warnings and errors go to standard error. Only the
 * blur level is checked here; the other value checks happen in Packer and come back as
 * PackException.
 */
using System.CommandLine;
using Spectre.Console;

namespace Loomkit.Cli.Pack;

/// <summary>`loomkit pack SOURCE --out DIR [options]`.</summary>
public static class PackCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("source") { Description = "The game source folder (res/ and src/), for example game/." };
        var output = new Option<string>("--out", "-o") { Description = "The package folder to write; replaced as a whole when the build succeeds.", Required = true };
        var version = new Option<string>("--version") { Description = "The package version written to ver.t: three numbers such as 1.0.0.", DefaultValueFactory = _ => "1.0.0" };
        var channel = new Option<string>("--channel") { Description = "The channel id (channel.t line 1); also the blur marker and the salt of hashed names.", DefaultValueFactory = _ => "dev" };
        var blur = new Option<int>("--blur") { Description = "0 plain; 1 hashed file names; 2 also the marker before each bundle; 3 also XXTEA encryption.", DefaultValueFactory = _ => 0 };
        // Rejects a bad level while the command line is parsed, so the action never runs: 3
        // passes, 4 and -1 do not. Packer checks the same range again for callers that build
        // PackOptions themselves, so a new level has to be admitted in both places.
        blur.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 0 or > 3) r.AddError("--blur takes a level from 0 to 3."); });
        var small = new Option<bool>("--small-package") { Description = "Mark a small package (channel.t line 3) whose resources come as one archive after the first start." };
        var language = new Option<string?>("--language") { Description = "The language code for the first run (channel.t line 4), for example cn." };
        var configUrl = new Option<string>("--config-url") { Description = "The remote configuration service (config.t line 1).", DefaultValueFactory = _ => "http://127.0.0.1:8700/config" };
        var switchDate = new Option<string?>("--switch-date") { Description = "year,month,day (config.t line 2): before it the client uses the local values below." };
        var loginPort = new Option<int?>("--login-port") { Description = "Local mode: the login port (config.t line 3)." };
        var cdnUrl = new Option<string?>("--cdn-url") { Description = "Local mode: the update server's base address (config.t line 4)." };
        var payUrl = new Option<string?>("--pay-url") { Description = "Local mode: the payment address (config.t line 5)." };
        var loginIp = new Option<string?>("--login-ip") { Description = "Local mode: the login server's address (config.t line 6); without it the client takes the host of --cdn-url." };
        var settings = new Option<string?>("--settings") { Description = "The client settings file whose xxtea_key level 3 encrypts with (the built-in key otherwise)." };
        var updateOut = new Option<string?>("--update-out") { Description = "Also write the build as an update version: DIR/VERSION with ver.t, files.zip (files.t and its signature) and every listed file; DIR is what loomkit serve --versions serves." };
        var key = new Option<string?>("--key") { Description = "The private key (PEM) that signs the update's file list (default: SOURCE/keys/dev-update-signing.private.pem)." };
        var plain = new Option<bool>("--plain") { Description = "Plain progress lines even on a terminal." };

        var cmd = new Command("pack", "Build a game source folder into a package folder that the client runs from.")
        {
            source, output, version, channel, blur, small, language, configUrl, switchDate, loginPort, cdnUrl, payUrl, loginIp, settings, updateOut, key, plain,
        };
        cmd.SetAction(r =>
        {
            // The values read with "!" come from the required argument and option or from options
            // with a default. The other nullable ones stay null when not given, and Packer reads
            // null as "not asked for".
            var options = new PackOptions
            {
                Source = r.GetValue(source)!,
                Output = r.GetValue(output)!,
                Version = r.GetValue(version)!,
                Channel = r.GetValue(channel)!,
                Blur = r.GetValue(blur),
                SmallPackage = r.GetValue(small),
                Language = r.GetValue(language),
                ConfigUrl = r.GetValue(configUrl)!,
                SwitchDate = r.GetValue(switchDate),
                LoginPort = r.GetValue(loginPort),
                CdnUrl = r.GetValue(cdnUrl),
                PayUrl = r.GetValue(payUrl),
                LoginIp = r.GetValue(loginIp),
                SettingsFile = r.GetValue(settings),
                UpdateOutput = r.GetValue(updateOut),
                SigningKey = r.GetValue(key),
            };
            // The progress bar needs all three: no --plain, standard output not redirected, and a
            // terminal that Spectre reports as interactive. Otherwise each step becomes one line.
            return Run(options, interactive: !r.GetValue(plain) && !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive);
        });
        return cmd;
    }

    /// <summary>
    /// Returns the exit code: 0 after a successful pack, even one with warnings, and 1 for bad
    /// input or a file system error. Other exceptions pass through to the caller.
    /// </summary>
    private static int Run(PackOptions options, bool interactive)
    {
        try
        {
            // Set from inside the progress callback in the interactive case. Start returns only
            // after that callback has ended, so the value is present when the summary reads it.
            PackResult? result = null;
            if (interactive)
            {
                AnsiConsole.Progress()
                    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
                    .Start(ctx => result = Packer.Run(options, new TerminalProgress(ctx.AddTask("packing"))));
            }
            else
            {
                result = Packer.Run(options, new PlainProgress(Console.Out));
            }
            // The file count covers the entries of files.t, so ver.t, channel.t, config.t, files.t
            // and the update key file are not in it. The bundle count includes the manifest
            // bundle.
            Console.Out.WriteLine($"packed {result!.Files.Count} files ({result.Bundles} bundles, {result.ScriptBundles} script bundles) into {result.Output}");
            if (result.UpdateFolder != null) Console.Out.WriteLine($"update version {options.Version} written to {result.UpdateFolder}");
            if (result.UsesDevelopmentKey)
            {
                Console.Error.WriteLine("loomkit pack: WARNING: this package trusts (and its update is signed with) the DEVELOPMENT update key,");
                Console.Error.WriteLine("loomkit pack: WARNING: whose private half is in the repository: anyone can sign updates it accepts.");
                Console.Error.WriteLine("loomkit pack: WARNING: for a real release make a key with `loomkit keygen` and pack with --key.");
            }
            else if (result.TrustedKey == null)
            {
                Console.Error.WriteLine("loomkit pack: warning: no signing key found; the package carries no update key and its client falls back to the development key.");
            }
            return 0;
        }
        catch (PackException e)
        {
            // PackException arises only while the package and the update are built in memory,
            // before the first folder is written, which is what makes the second message true.
            Console.Error.WriteLine($"loomkit pack: error: {e.Message}");
            Console.Error.WriteLine("loomkit pack: nothing was written to the output folder.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // These errors can also come from the writing stage, so here no claim is made about
            // the state of the output folder.
            Console.Error.WriteLine($"loomkit pack: error: {e.Message}");
            return 1;
        }
    }
}
