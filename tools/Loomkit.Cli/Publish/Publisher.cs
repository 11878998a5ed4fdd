using System.Diagnostics;
using System.Globalization;
using System.Text;
using Loomkit.Cli.Pack;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Publish;

/// <summary>
/// Builds a game into a client that runs on a machine with nothing else: the game packed as `pack`
/// packs it, the player published self-contained (the .NET runtime inside, precompiled), its C shim,
/// LuaJIT, the cjson and LPeg modules, the window library's native part and a CJK font, all loaded from
/// the install folder; written as NAME-VERSION-RUNTIME.tar.gz and NAME_VERSION_ARCH.deb.
/// </summary>
public static class Publisher
{
    public static readonly IReadOnlyList<string> Runtimes = ["linux-x64", "linux-arm64"];

    /// <summary>The install folder's parts (docs/shipping.md).</summary>
    public const string LibraryFolder = "lib";
    public const string PlayerExecutable = "brackwater";
    public const string IconFile = "icon.png";
    public const string LicenseFolder = "licenses";

    /// <summary>The font the game's texts fall back to (Debian's fonts-wqy-microhei, as ./play installs it).</summary>
    public const string CjkFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>Debian packages whose files the build carries; their copyright files go with them.</summary>
    private static readonly string[] CarriedPackages = ["libluajit-5.1-2", "lua-cjson", "lua-lpeg", "fonts-wqy-microhei"];

    /// <summary>What the client loads from the system, as Debian package relations (GL, X11, sound, TLS, ICU, video).</summary>
    public const string Depends = "libc6, libgcc-s1, libstdc++6, libssl3, libicu72 | libicu74 | libicu76, libgl1, libx11-6, libxi6, libpulse0, ffmpeg";

    public static PublishResult Run(PublishOptions options, TextWriter log)
    {
        var game = Path.GetFullPath(options.Game);
        if (!Directory.Exists(Path.Combine(game, "src"))) throw new PublishException($"{game}: not a game folder (it has no src/)");
        if (!Runtimes.Contains(options.Runtime)) throw new PublishException($"--runtime is {string.Join(" or ", Runtimes)}, not '{options.Runtime}'");
        var file = GameFile.Read(game);
        var name = options.Name ?? file.Name ?? "game";
        if (!ReleaseManifest.IsName(name)) throw new PublishException($"--name '{name}' is not a short name (a-z, 0-9, '-', starting with a letter, at most 64)");
        var title = options.Title ?? file.Title ?? name;
        var version = options.Version ?? file.Version ?? "1.0.0";
        if (UpdateSignature.CanonicalVersion(version) != version) throw new PublishException($"the version '{version}' is not three numbers such as 1.0.0");
        var configUrl = options.ConfigUrl ?? file.ConfigUrl;
        var icon = file.Icon == null ? null : Path.Combine(game, file.Icon);
        if (icon != null && !File.Exists(icon)) throw new PublishException($"{Path.Combine(game, GameFile.FileName)}: the icon '{file.Icon}' does not exist");

        // The key rule: a build that trusts the development key takes updates anyone can sign.
        var key = options.Key != null ? Path.GetFullPath(options.Key)
            : file.Key != null ? Path.Combine(game, file.Key)
            : Path.Combine(game, "keys", Packer.DefaultSigningKeyName);
        if (!File.Exists(key)) throw new PublishException($"the update key '{key}' does not exist; make one with `loomkit keygen` and give --key");
        string publicKey;
        try { publicKey = Signing.UpdateSigning.PublicKeyOf(File.ReadAllText(key)); }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            throw new PublishException($"{key}: not a P-256 private key in PEM form: {e.Message}", e);
        }
        bool development = publicKey == ClientSettings.DefaultUpdatePublicKey;
        if (development && !options.DevelopmentKey)
            throw new PublishException("refusing to publish with the development update key (its private half is in the repository, so anyone could sign updates that run code on players' machines); "
                + "make your own with `loomkit keygen KEY.pem` and give --key KEY.pem (or \"key\" in " + GameFile.FileName + "), or say --dev-key for a development build");

        var checkout = FindCheckout();
        var arch = options.Runtime == "linux-arm64" ? "arm64" : "amd64";
        var suffix = development ? "-development" : "";
        var output = Path.GetFullPath(options.Output);
        var archive = Path.Combine(output, $"{name}-{version}-{options.Runtime}{suffix}.tar.gz");
        var deb = Path.Combine(output, $"{name}_{version}_{arch}{suffix}.deb");
        Directory.CreateDirectory(output);
        var work = Path.Combine(output, $".publish-{name}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        if (Directory.Exists(work)) Directory.Delete(work, true);
        try
        {
            var install = Path.Combine(work, "tree", name);
            var lib = Path.Combine(install, LibraryFolder);
            log.WriteLine($"publish: packing {game} as {name} {version}");
            Packer.Run(new PackOptions
            {
                Source = game,
                Output = Path.Combine(install, Pelloran.Engine.Application.RawAssetsFolderName),
                Version = version,
                Blur = options.Blur,
                Channel = options.Channel ?? "dev",
                ConfigUrl = configUrl ?? new PackOptions { Source = "", Output = "" }.ConfigUrl,
                SigningKey = key,
            });
            log.WriteLine($"publish: building the player for {options.Runtime} (self-contained, ReadyToRun)");
            PublishPlayer(checkout, options.Runtime, lib);
            CarryNativeLibraries(checkout, options.Runtime, lib, Path.Combine(install, LicenseFolder));
            WriteLauncher(Path.Combine(install, name));
            if (icon != null) File.Copy(icon, Path.Combine(install, IconFile));
            var manifest = new ReleaseManifest { Name = name, Title = title, Version = version, Runtime = options.Runtime, DevelopmentBuild = development };
            File.WriteAllText(Path.Combine(install, ReleaseManifest.FileName), manifest.ToJson());

            log.WriteLine($"publish: writing {archive}");
            TarGzWriter.Write(install, archive + ".tmp");
            File.Move(archive + ".tmp", archive, overwrite: true);
            log.WriteLine($"publish: writing {deb}");
            DebPackage.Build(install, manifest, arch, Path.Combine(work, "deb"), deb + ".tmp");
            File.Move(deb + ".tmp", deb, overwrite: true);
            return new PublishResult(archive, deb, manifest);
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }

    /// <summary>The Brackwater checkout this tool was built from (the player is built from its sources).</summary>
    public static string FindCheckout()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx")) && File.Exists(Path.Combine(dir.FullName, "src", "Brackwater", "Brackwater.csproj")))
                    return dir.FullName;
        }
        throw new PublishException("publish builds the player from a Brackwater checkout, and none was found above the tool or the current folder; run ./loomkit publish in one");
    }

    /// <summary>This machine's runtime id.</summary>
    public static string HostRuntime => System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "linux-arm64" : "linux-x64";

    private static void PublishPlayer(string checkout, string runtime, string lib)
    {
        // The shim is C: another machine's needs that machine's compiler (the project file names it).
        if (runtime != HostRuntime)
        {
            var (compiler, package) = runtime == "linux-arm64" ? ("aarch64-linux-gnu-gcc", "gcc-aarch64-linux-gnu") : ("x86_64-linux-gnu-gcc", "gcc-x86-64-linux-gnu");
            if (Tools.Run("sh", ["-c", "command -v \"$1\"", "sh", compiler]).Code != 0)
                throw new PublishException($"a {runtime} build compiles the binding shim with {compiler}, which is not installed (Debian: apt-get install {package})");
        }
        // Its own build folder, so that a publish never writes over the solution's build in use, and one
        // publish at a time (two would share it).
        var build = Path.Combine(checkout, ".out", "publish-build");
        Directory.CreateDirectory(build);
        using var exclusive = LockBuildFolder(Path.Combine(build, "lock"));
        var (code, text) = Tools.Run("dotnet", ["publish", Path.Combine(checkout, "src", "Brackwater", "Brackwater.csproj"),
            "-c", "Release", "-r", runtime, "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:ShimRuntime=" + runtime,
            "-p:GenerateDocumentationFile=false", "-p:DebugType=none", "--artifacts-path", build, "-o", lib, "--nologo", "-v", "quiet", "-clp:ErrorsOnly"]);
        if (code != 0) throw new PublishException($"building the player for {runtime} failed:\n{text.Trim()}");
        // Nothing of the build machine's paths or the API docs travels to players.
        foreach (var f in Directory.GetFiles(lib).Where(f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal)))
            File.Delete(f);
        var window = Path.Combine(lib, "libraylib.so");
        if (!File.Exists(window))
            throw new PublishException($"the window library (NuGet Raylib-cs) carries no native part for {runtime}, so a {runtime} build cannot open its window; publish for linux-x64, or add a libraylib.so built for {runtime}");
        RequireMachine(window, runtime);
        RequireMachine(Path.Combine(lib, "libbramble.so"), runtime);
    }

    // Another publish from this checkout holds the build folder: wait for it (ten minutes at most).
    private static FileStream LockBuildFolder(string path)
    {
        var until = DateTime.UtcNow.AddMinutes(10);
        bool told = false;
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                if (!told) Console.Error.WriteLine("loomkit publish: waiting for another publish from this checkout to finish");
                told = true;
                Thread.Sleep(250);
            }
            catch (IOException e)
            {
                throw new PublishException($"another publish from this checkout has held {path} for ten minutes: {e.Message}", e);
            }
        }
    }

    private static void CarryNativeLibraries(string checkout, string runtime, string lib, string licenses)
    {
        // The files the development player loads, named in one place (scripts/lua.sh) for both.
        var lua = Path.Combine(checkout, "scripts", "lua.sh");
        var (code, text) = Tools.Run("bash", ["-c", ". \"$1\" && lua_jit_library \"$2\" && lua_module_file cjson \"$2\" && lua_module_file lpeg \"$2\"", "lua", lua, runtime]);
        if (code != 0) throw new PublishException($"the Lua libraries for {runtime} were not found: {text.Trim()}");
        var paths = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var modules = Path.Combine(lib, Pelloran.Bramble.NativeModules.InstallFolder);
        Directory.CreateDirectory(modules);
        CopyLibrary(paths[0], Path.Combine(lib, "libluajit-5.1.so.2"), runtime);
        CopyLibrary(paths[1], Path.Combine(modules, "cjson.so"), runtime);
        CopyLibrary(paths[2], Path.Combine(modules, "lpeg.so"), runtime);
        if (!File.Exists(CjkFont)) throw new PublishException($"the CJK font {CjkFont} is missing; install fonts-wqy-microhei");
        var fonts = Path.Combine(lib, "fonts");
        Directory.CreateDirectory(fonts);
        File.Copy(CjkFont, Path.Combine(fonts, Path.GetFileName(CjkFont)));
        Directory.CreateDirectory(licenses);
        foreach (var package in CarriedPackages)
        {
            var copyright = Path.Combine("/usr/share/doc", package, "copyright");
            if (File.Exists(copyright)) File.Copy(copyright, Path.Combine(licenses, package + ".copyright"));
        }
    }

    private static void CopyLibrary(string from, string to, string runtime)
    {
        RequireMachine(from, runtime);
        // The file itself, not a link to the system's copy.
        File.Copy(Path.GetFullPath(new FileInfo(from).ResolveLinkTarget(true)?.FullName ?? from), to);
    }

    // A library of the other architecture would only fail on the player's machine.
    private static void RequireMachine(string file, string runtime)
    {
        Span<byte> head = stackalloc byte[20];
        using (var s = File.OpenRead(file))
        {
            if (s.Read(head) < 20 || head[0] != 0x7f || head[1] != (byte)'E') throw new PublishException($"{file} is not a native library");
        }
        int machine = head[18] | head[19] << 8;
        int wanted = runtime == "linux-arm64" ? 0xB7 : 0x3E;
        if (machine != wanted) throw new PublishException($"{file} is not built for {runtime}; install that architecture's package (dpkg --add-architecture) or publish for this machine's runtime");
    }

    private static void WriteLauncher(string path)
    {
        // LuaJIT is loaded before the runtime takes its address space: its compiled code must lie within
        // 2 GB of the library, which a late load cannot promise.
        File.WriteAllText(path, new StringBuilder()
            .Append("#!/bin/sh\n")
            .Append("# Starts the game from its install folder, with the libraries it carries.\n")
            .Append("here=$(dirname \"$(readlink -f \"$0\")\")\n")
            .Append("export LD_PRELOAD=\"$here/").Append(LibraryFolder).Append("/libluajit-5.1.so.2${LD_PRELOAD:+:$LD_PRELOAD}\"\n")
            .Append("exec \"$here/").Append(LibraryFolder).Append('/').Append(PlayerExecutable).Append("\" \"$@\"\n")
            .ToString());
        MakeRunnable(path);
    }

    internal static void MakeRunnable(string path)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
    }
}
