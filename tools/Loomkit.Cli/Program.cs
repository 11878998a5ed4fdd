/*
 * Starts the command line tool: Main hangs the subcommands on one root command, then parses the
 * arguments and runs the one they name.
 */
using System.CommandLine;
using Loomkit.Cli.Pack;

namespace Loomkit.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("loomkit: builds game folders into packages and update versions for the client, and serves them for development.");
        root.Subcommands.Add(PackCommand.Create());
        root.Subcommands.Add(Serve.ServeCommand.Create());
        root.Subcommands.Add(Signing.SigningCommands.CreateKeygen());
        root.Subcommands.Add(Signing.SigningCommands.CreateSign());
        root.Subcommands.Add(Map.MapCommand.Create());
        root.Subcommands.Add(Api.ApiCommand.Create());
        root.Subcommands.Add(Watch.WatchCommand.Create());
        root.Subcommands.Add(Publish.PublishCommand.Create());
        // The value returned by the subcommand's action becomes the exit code, for example 1 when
        // publish fails.
        return root.Parse(args).Invoke();
    }
}
