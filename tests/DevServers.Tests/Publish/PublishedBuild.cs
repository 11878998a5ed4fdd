using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// One publish of the sample game, shared by the facts of <see cref="PublishTests"/>: a game key of
/// its own (`loomkit keygen`), `loomkit publish` twice (the second to compare bytes), the update 1.0.1
/// signed with the same key and served by the development servers, and the archive extracted.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    public readonly TempDir Folder = new("brackwater-publish-tests");
    public readonly DevServers Servers;
    /// <summary>A name of this run's own, so that its Debian package meets no other run's.</summary>
    public readonly string Name = "bwtest-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
    public readonly string Archive;
    public readonly string Package;
    public readonly string SecondArchive;
    public readonly string SecondPackage;
    public readonly string Install;
    public readonly string PublicKey;
    public readonly string PublishOutput;

    public PublishedBuild()
    {
        Servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = Folder.Combine("versions"),
            ConfigFile = Folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
        var loomkit = PlayerProcessTests.Built("tools/Loomkit.Cli", "loomkit.dll");
        var key = Folder.Combine("keys", "team.private.pem");
        Directory.CreateDirectory(Path.GetDirectoryName(key)!);
        Check(PlayerProcessTests.Run(loomkit, "keygen", key));
        PublicKey = File.ReadAllText(Folder.Combine("keys", "team.public.txt")).Trim();

        var game = Folder.Combine("game");
        PlayerProcessTests.CopyTree(Path.Combine(RepoPaths.Root, "game"), game);
        PublishOutput = Folder.Combine("out");
        // The first publish on a machine restores the runtime packs: it gets ten minutes.
        Check(Exec("dotnet", [loomkit, "publish", game, "--out", PublishOutput, "--key", key,
            "--config-url", Servers.ConfigUrl, "--name", Name, "--version", "1.0.0"], AsDeveloper, timeoutSeconds: 600));
        Archive = Path.Combine(PublishOutput, $"{Name}-1.0.0-linux-x64.tar.gz");
        Package = Path.Combine(PublishOutput, $"{Name}_1.0.0_amd64.deb");
        var again = Folder.Combine("out-again");
        Check(Exec("dotnet", [loomkit, "publish", game, "--out", again, "--key", key,
            "--config-url", Servers.ConfigUrl, "--name", Name, "--version", "1.0.0"], AsDeveloper, timeoutSeconds: 600));
        SecondArchive = Path.Combine(again, Path.GetFileName(Archive));
        SecondPackage = Path.Combine(again, Path.GetFileName(Package));

        // The update: a changed main.lua, signed with the game's key.
        var main = Path.Combine(game, "src", "code", "main.lua");
        File.WriteAllText(main, File.ReadAllText(main).Replace("\"Main started\"", "\"Main started, version 1.0.1\""));
        Check(PlayerProcessTests.Run(loomkit, "pack", game, "--out", Folder.Combine("package-1.0.1"), "--version", "1.0.1",
            "--key", key, "--update-out", Folder.Combine("versions"), "--plain"));

        var extracted = Folder.Combine("extracted");
        Directory.CreateDirectory(extracted);
        Check(Exec("tar", ["-xzf", Archive, "-C", extracted]));
        Install = Path.Combine(extracted, Name);
    }

    // The tool runs as a developer runs it, with the checkout's LuaJIT preloaded.
    private static readonly Dictionary<string, string?> AsDeveloper = new() { ["LD_PRELOAD"] = Environment.GetEnvironmentVariable("LD_PRELOAD") };

    public void Dispose()
    {
        Servers.Dispose();
        Folder.Dispose();
    }

    private static string Check((int Code, string Output) run)
    {
        Assert.True(run.Code == 0, run.Output);
        return run.Output;
    }

    /// <summary>Runs a program to its end (at most two minutes, or <paramref name="timeoutSeconds"/>) and answers its exit code and both streams.</summary>
    public static (int Code, string Output) Exec(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The player must find nothing of the development set-up: no preloaded LuaJIT, no .NET root.
        psi.Environment.Remove("LD_PRELOAD");
        psi.Environment.Remove("DOTNET_ROOT");
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException(program + " did not exit: " + output.Result + err.Result);
        }
        return (p.ExitCode, output.Result + err.Result);
    }

    /// <summary>
    /// The files hidden from a published build run "alone": the .NET installation, the NuGet cache,
    /// Debian's LuaJIT, cjson and LPeg (as scripts/lua.sh names them), the system's CJK font and the checkout.
    /// </summary>
    public static IReadOnlyList<string> HiddenFolders()
    {
        var runtime = RuntimeEnvironment.GetRuntimeDirectory(); // DOTNET/shared/Microsoft.NETCore.App/VERSION/
        var dotnet = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var folders = new List<string> { dotnet, RepoPaths.Root, "/usr/share/fonts/truetype/wqy" };
        var nuget = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget");
        if (Directory.Exists(nuget)) folders.Add(nuget);
        if (Directory.Exists("/opt/nuget")) folders.Add("/opt/nuget");
        var lua = LuaFiles();
        folders.Add(Path.GetDirectoryName(lua[1])!); // the Lua 5.1 module folder
        return folders;
    }

    /// <summary>The real files behind Debian's LuaJIT library and the cjson and LPeg modules.</summary>
    public static IReadOnlyList<string> LuaFiles()
    {
        var lua = Path.Combine(RepoPaths.Root, "scripts", "lua.sh");
        var run = Exec("bash", ["-c", ". \"$1\" && lua_jit_library && lua_module_file cjson && lua_module_file lpeg", "lua", lua]);
        Assert.True(run.Code == 0, run.Output);
        return run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Runs the published executable in a mount namespace where <see cref="HiddenFolders"/> are empty,
    /// the Lua libraries are empty files, <paramref name="alsoHidden"/> too, and the install folder is
    /// read-only. <paramref name="wrapper"/> (for example xvfb-run) goes before the executable.
    /// </summary>
    public (int Code, string Output) RunAlone(string[] args, string[]? alsoHidden = null, string[]? wrapper = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var script = new System.Text.StringBuilder("set -e\n");
        foreach (var folder in HiddenFolders()) script.Append("mount -t tmpfs tmpfs '").Append(folder).Append("'\n");
        foreach (var file in LuaFiles().Select(f => new FileInfo(f).ResolveLinkTarget(true)?.FullName ?? f).Concat(alsoHidden ?? []))
            script.Append("mount --bind /dev/null '").Append(file).Append("'\n");
        script.Append("mount --bind '").Append(Install).Append("' '").Append(Install).Append("'\n");
        script.Append("mount -o remount,bind,ro '").Append(Install).Append("'\n");
        script.Append("exec \"$@\"\n");
        string[] command = [.. wrapper ?? [], Path.Combine(Install, Name), .. args];
        return Exec("unshare", ["-m", "sh", "-c", script.ToString(), "sh", .. command], environment);
    }

    /// <summary>Every file of the install folder with its SHA-256.</summary>
    public string InstallChecksum() => string.Join("\n",
        Directory.GetFiles(Install, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(Install, f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));
}
