using System.CommandLine;
using Loomkit.Cli.Pack;

namespace Loomkit.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("loomkit: builds game folders into packages for the client.");
        root.Subcommands.Add(PackCommand.Create());
        return root.Parse(args).Invoke();
    }
}
