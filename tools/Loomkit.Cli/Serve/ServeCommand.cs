using System.CommandLine;

namespace Loomkit.Cli.Serve;

/// <summary>`loomkit serve`: the development servers until Ctrl+C.</summary>
public static class ServeCommand
{
    public static Command Create() => Create(Run);

    /// <summary>The command handing what it parsed to <paramref name="run"/> (its exit code).</summary>
    public static Command Create(Func<DevServerOptions, int> run)
    {
        var versions = new Option<string>("--versions") { Description = "The folder of update versions (one folder per version).", DefaultValueFactory = _ => "out/versions" };
        var configFile = new Option<string?>("--config-file") { Description = "The JSON record the configuration service answers, read for every request; {update_url} in it becomes the update server's address. Without it a built-in record points at the local servers." };
        var configPort = new Option<int>("--config-port") { Description = "Port of the configuration service (0: any free port).", DefaultValueFactory = _ => DevServerOptions.DefaultConfigPort };
        var updatePort = new Option<int>("--update-port") { Description = "Port of the update server (0: any free port).", DefaultValueFactory = _ => DevServerOptions.DefaultUpdatePort };
        var uploadPort = new Option<int>("--upload-port") { Description = "Port of the image-upload endpoint (0: any free port).", DefaultValueFactory = _ => DevServerOptions.DefaultUploadPort };
        var uploads = new Option<string>("--uploads") { Description = "The folder the upload endpoint stores into.", DefaultValueFactory = _ => "out/uploads" };
        var dropAfter = new Option<long?>("--drop-after") { Description = "Fault: drop the connection after this many body bytes." };
        var fail500 = new Option<bool>("--fail-500") { Description = "Fault: answer 500." };
        var shortBody = new Option<long?>("--short-body") { Description = "Fault: send only this many bytes of the announced length." };
        var delay = new Option<int>("--delay") { Description = "Fault: wait this many milliseconds before answering." };
        var ignoreRanges = new Option<bool>("--ignore-ranges") { Description = "Fault: answer byte-range requests with the whole file." };
        var oversize = new Option<long?>("--oversize") { Description = "Fault: send this many bytes more than the file has, announced in the length." };
        var trickle = new Option<int>("--trickle") { Description = "Fault: send the body one byte every this many milliseconds." };
        var zipBomb = new Option<long?>("--zip-bomb") { Description = "Fault: answer .zip requests with a small archive that expands to this many bytes." };
        var rollback = new Option<string?>("--rollback") { Description = "Fault: announce version 999.0.0 and answer files.zip with this older version's signed list and ver.t." };
        var faultPath = new Option<string?>("--fault-path") { Description = "Faults touch only paths containing this text." };
        var faultTimes = new Option<int>("--fault-times") { Description = "Faults touch only this many requests (0: all)." };

        var cmd = new Command("serve", "Serve the configuration service, the update server and the game server on 127.0.0.1 for development.")
        {
            versions, configFile, configPort, updatePort, uploadPort, uploads, dropAfter, fail500, shortBody, delay, ignoreRanges,
            oversize, trickle, zipBomb, rollback, faultPath, faultTimes,
        };
        var game = new GameServerCli();
        game.AddTo(cmd);
        cmd.Validators.Add(r =>
        {
            foreach (var port in new[] { configPort, updatePort, uploadPort })
                if (r.GetValue(port) is < 0 or > 65535) r.AddError(port.Name + " is a port: 0 to 65535");
        });
        cmd.SetAction(r =>
        {
            var faults = new FaultOptions
            {
                DropAfterBytes = r.GetValue(dropAfter),
                Answer500 = r.GetValue(fail500),
                ShortBodyBytes = r.GetValue(shortBody),
                DelayMs = r.GetValue(delay),
                IgnoreRanges = r.GetValue(ignoreRanges),
                OversizeBytes = r.GetValue(oversize),
                TrickleMs = r.GetValue(trickle),
                ZipBombBytes = r.GetValue(zipBomb),
                RollbackTo = r.GetValue(rollback),
                PathFilter = r.GetValue(faultPath),
                Times = r.GetValue(faultTimes),
            };
            bool anyFault = faults.DropAfterBytes != null || faults.Answer500 || faults.ShortBodyBytes != null
                || faults.DelayMs > 0 || faults.IgnoreRanges || faults.OversizeBytes != null || faults.TrickleMs > 0
                || faults.ZipBombBytes != null || faults.RollbackTo != null;
            var options = new DevServerOptions
            {
                VersionsRoot = r.GetValue(versions)!,
                ConfigFile = r.GetValue(configFile),
                ConfigPort = r.GetValue(configPort),
                UpdatePort = r.GetValue(updatePort),
                UploadPort = r.GetValue(uploadPort),
                UploadsRoot = r.GetValue(uploads)!,
                UpdateFaults = anyFault ? faults : null,
                Game = game.Read(r),
            };
            return run(options);
        });
        return cmd;
    }

    private static int Run(DevServerOptions options)
    {
        DevServers servers;
        try
        {
            servers = DevServers.Start(options);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("serve: cannot listen: " + e.Message);
            return 1;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine("serve: the game server cannot listen: " + e.Message);
            return 1;
        }
        using (servers)
        {
            Console.WriteLine("config service: " + servers.ConfigUrl + (options.ConfigFile != null && File.Exists(options.ConfigFile)
                ? " (record from " + options.ConfigFile + ")"
                : " (built-in record)"));
            Console.WriteLine("update server:  " + servers.UpdateUrl + "/ serving " + servers.Update.Root
                + " (latest: " + (servers.Update.LatestVersion() ?? "none") + ")");
            if (servers.Game != null)
            {
                servers.Game.Log = Console.Out;
                Console.WriteLine("game server:    127.0.0.1:" + servers.Game.Port + " (faults: " + (servers.Game.Faults?.ToString() ?? "none") + ")");
            }
            Console.WriteLine("upload endpoint: " + servers.Upload.UploadUrl + " storing into " + servers.Upload.Root);
            Console.WriteLine("config_port=" + servers.ConfigPort + " update_port=" + servers.UpdatePort
                + " upload_port=" + servers.UploadPort + (servers.Game != null ? " game_port=" + servers.Game.Port : ""));
            Console.Out.Flush();
            using var stop = new ManualResetEventSlim();
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            Console.CancelKeyPress += onCancel;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
            stop.Wait();
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }
}
