/*
 * Declares the publish command and, when it is invoked, hands the parsed values to Publisher.Run
 * as a PublishOptions. Create only builds the command; the action runs later, once
 * System.CommandLine has accepted the arguments. A nullable option that was left out is passed on
 * as null, so its fallback is not chosen here. Expected failures become one line on standard error
 * and exit code 1.
 */
using System.CommandLine;

namespace Loomkit.Cli.Publish;

/// <summary>`loomkit publish GAME --out DIR [options]`.</summary>
public static class PublishCommand
{
    public static Command Create()
    {
        var game = new Argument<string>("game") { Description = "The game source folder, for example game/ (its publish.json gives the name, title, icon and version)." };
        var output = new Option<string>("--out", "-o") { Description = "The folder that receives NAME-VERSION-RUNTIME.tar.gz and NAME_VERSION_ARCH.deb.", Required = true };
        var version = new Option<string?>("--version") { Description = "The version of the build and its package (default: publish.json's, else 1.0.0)." };
        var runtime = new Option<string>("--runtime") { Description = "The machine the build runs on: linux-x64 or linux-arm64.", DefaultValueFactory = _ => "linux-x64" };
        // Another value is a parse error, so the action never sees it. The accepted names come
        // from Publisher, while the description above spells them out by hand and has to be kept
        // in step.
        runtime.AcceptOnlyFromAmong([.. Publisher.Runtimes]);
        var configUrl = new Option<string?>("--config-url") { Description = "The configuration service the build asks at each start (default: publish.json's, else the development one)." };
        var key = new Option<string?>("--key") { Description = "The private key (PEM) of your update signing pair; the build carries only its public half (default: publish.json's \"key\")." };
        var name = new Option<string?>("--name") { Description = "The short name: the executable, the data folder and the package (default: publish.json's)." };
        var title = new Option<string?>("--title") { Description = "The window title (default: publish.json's)." };
        var devKey = new Option<bool>("--dev-key") { Description = "Allow the development key, whose private half is public: the files are named -development and the build says so at start." };
        var blur = new Option<int>("--blur") { Description = "As for pack: 0 plain, 1 hashed names, 2 also the bundle marker, 3 also XXTEA.", DefaultValueFactory = _ => 0 };
        // Levels 0 and 3 pass; -1 and 4 are reported as parse errors.
        blur.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 0 or > 3) r.AddError("--blur takes a level from 0 to 3."); });
        var channel = new Option<string?>("--channel") { Description = "As for pack: the channel id (default dev)." };

        // An option is recognised only if it is listed here; declaring it above is not enough.
        var cmd = new Command("publish", "Build a game into a self-contained desktop client: a .tar.gz and a .deb that run without .NET, LuaJIT or this checkout.")
        {
            game, output, version, runtime, configUrl, key, name, title, devKey, blur, channel,
        };
        cmd.SetAction(r =>
        {
            // The "!" marks hold because game and --out are required and --runtime has a default.
            var options = new PublishOptions
            {
                Game = r.GetValue(game)!,
                Output = r.GetValue(output)!,
                Version = r.GetValue(version),
                Runtime = r.GetValue(runtime)!,
                ConfigUrl = r.GetValue(configUrl),
                Key = r.GetValue(key),
                Name = r.GetValue(name),
                Title = r.GetValue(title),
                DevelopmentKey = r.GetValue(devKey),
                Blur = r.GetValue(blur),
                Channel = r.GetValue(channel),
            };
            try
            {
                var result = Publisher.Run(options, Console.Out);
                Console.Out.WriteLine($"published {result.Manifest.Name} {result.Manifest.Version} ({result.Manifest.Runtime}): {result.Archive} and {result.Package}");
                // Goes to standard error, so it stays visible when standard output is redirected;
                // the exit code is still 0.
                if (result.Manifest.DevelopmentBuild)
                    Console.Error.WriteLine("loomkit publish: WARNING: a development build: it trusts the development update key, whose private half is public. Do not give it to players.");
                return 0;
            }
            catch (Exception e) when (e is PublishException or Pack.PackException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"loomkit publish: error: {e.Message}");
                return 1;
            }
        });
        return cmd;
    }
}
