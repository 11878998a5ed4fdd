/*
 * Builds a complete package in memory from a source folder and then swaps it into place on disk.
 * Build checks the options, scans the source and collects unblurred bytes by package path in one
 * sorted dictionary, noting in a set which paths are bundles to blur. From these it derives the
 * stored names and bytes, the files.t listing and the start files. Run adds the optional signed
 * update version, made from the same dictionary, set and listing, and only then writes either
 * folder through WriteAtomically. Bad input surfaces as PackException before anything is written.
 */
using System.Security.Cryptography;
using System.Text;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Pack;

/// <summary>
/// Builds a game source folder into a package folder: bundles per res folder with the manifest
/// bundle res/res, script bundles per src folder, compiled schemas, plain files, and the files the
/// client starts from (ver.t, channel.t, config.t, files.t), named and blurred as the client reads them.
/// Everything is built in memory first and written to a staging folder that replaces the output
/// only when the whole build has succeeded.
/// </summary>
public static class Packer
{
    /// <summary>
    /// These names must stay compile-time constants, because Add matches paths against them in a
    /// constant pattern.
    /// </summary>
    public const string VersionFile = PackageLayout.VersionFile;
    public const string ChannelFile = PackageLayout.ChannelFile;
    public const string ConfigFile = PackageLayout.ConfigFile;
    public const string FilesFile = PackageLayout.FilesFile;

    private static readonly byte[] NewLine = "\n"u8.ToArray();

    /// <summary>
    /// Everything that can fail on bad input, including the signing of the update, comes before the
    /// first write. The package and the update are then two separate swaps, package first.
    /// </summary>
    public static PackResult Run(PackOptions options, IPackProgress? progress = null)
    {
        var build = Build(options, progress);
        var output = build.Output;

        string? updateFolder = null;
        List<(string Name, byte[] Bytes)>? update = null;
        if (options.UpdateOutput != null)
        {
            updateFolder = Path.Combine(Path.GetFullPath(options.UpdateOutput), options.Version);
            // Tested in both directions because WriteAtomically replaces a folder as a whole: a
            // target that held the source or the package would take them away with its old
            // contents. Equal paths count as inside, so they are refused too.
            if (IsInside(updateFolder, build.SourceRoot) || IsInside(build.SourceRoot, updateFolder) || IsInside(updateFolder, output) || IsInside(output, updateFolder))
                throw new PackException(updateFolder, "", "the update version folder may not lie inside the source or the package folder, nor hold them");
            // Made before the package is written, so that a missing or unreadable signing key
            // leaves the existing output untouched.
            update = UpdateVersion(options, build.SourceRoot, build.Files, build.BundlePaths, build.Listing);
        }

        WriteAtomically(output, build.Stored.Select(f => (f.Name, f.Bytes)).ToList());
        if (updateFolder != null) WriteAtomically(updateFolder, update!);
        return new PackResult(output, build.Packed, build.Bundles, build.ScriptBundles)
        {
            UpdateFolder = updateFolder,
            TrustedKey = build.TrustedKey,
            UsesDevelopmentKey = build.TrustedKey == ClientSettings.DefaultUpdatePublicKey,
        };
    }

    /// <summary>
    /// Builds the package in memory and writes nothing: every file as it would be stored, with its
    /// package path. The watching packer compares this with its folder and writes what differs.
    /// </summary>
    public static PackBuild Build(PackOptions options, IPackProgress? progress = null)
    {
        progress ??= new SilentProgress();
        CheckOptions(options);
        LoomkitComponents.Register(); // the template reader must know the shell's component types
        var tree = SourceTree.Scan(options.Source);
        ScriptSyntax.Check(tree);
        var output = Path.GetFullPath(options.Output);
        if (IsInside(output, tree.Root) || IsInside(tree.Root, output))
            throw new PackException(output, "", "the output folder may not lie inside the source folder, nor hold it");

        // Package paths use "/" on every platform, so the separators from GetDirectoryName are
        // normalised before the folders are compared and joined.
        var protoFolders = tree.Protos.Select(p => Path.GetDirectoryName(p.RelFile)!.Replace('\\', '/')).Distinct().ToList();
        // The two extra steps are the manifest bundle and files.t. With 10 bundles, 3 script
        // bundles, 2 schemas and 5 plain files the total is 10 + 1 + 3 + 2 + 5 + 1 = 22. A
        // generated proto.config reports no step; a new Step call elsewhere must be counted here.
        progress.Begin(tree.Bundles.Count + 1 + tree.Scripts.Count + tree.Protos.Count + tree.PlainFiles.Count + 1);

        // package path → bytes as built; bundles are blurred on the way out
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // Package paths whose bytes go through Blur on output. The dictionary keeps the unblurred
        // bytes, so the package and the update version each blur from the same start.
        var bundles = new HashSet<string>(StringComparer.Ordinal);

        // One compiler serves all bundles, because the dependencies it gathers along the way feed
        // both the cycle check and the manifest. Both therefore have to wait until the loop has
        // ended.
        var compiler = new BundleCompiler(tree);
        foreach (var b in tree.Bundles)
        {
            progress.Step(PackageLayout.BundlePath(b.Name));
            Add(files, PackageLayout.BundlePath(b.Name), compiler.Compile(b), bundles);
        }
        compiler.CheckCycles();
        progress.Step("res/res");
        var manifest = new AssetBundleManifest(tree.Bundles.Select(b =>
            new KeyValuePair<string, IEnumerable<string>>(b.Name, compiler.Dependencies[b.Name].Keys)));
        var manifestBundle = new AssetBundleBuilder(BundleFormat.ManifestBundleName);
        manifestBundle.AddManifest(manifest);
        // Never blurred: the client opens the manifest bundle straight from its file, with no marker handling.
        Add(files, PackageLayout.BundlePath(PackageLayout.ManifestBundleName), manifestBundle.ToArray(), null);

        foreach (var s in tree.Scripts)
        {
            progress.Step(s.PackagePath);
            // A script bundle without a name of its own is built under its package path.
            var builder = new AssetBundleBuilder(s.BundleName.Length > 0 ? s.BundleName : s.PackagePath);
            foreach (var (asset, file, _) in s.Scripts) builder.AddText(asset, File.ReadAllBytes(file));
            Add(files, s.PackagePath, builder.ToArray(), bundles);
        }
        foreach (var (rel, _) in tree.Protos)
        {
            progress.Step(rel);
            // Only the extension changes, so src/net/login.proto is packed as src/net/login.pb in
            // the same folder.
            Add(files, Path.ChangeExtension(rel, ".pb"), ProtoCompiler.Compile(tree.Root, rel), null);
        }
        foreach (var folder in protoFolders)
        {
            var config = folder + "/proto.config";
            // A proto.config in the source wins over a generated one. Without this skip the plain
            // file loop below would add the same path again and Add would stop the build.
            if (tree.PlainFiles.ContainsKey(config)) continue;
            // The list of schemas to register, before "^"; the command list after it stays empty.
            var names = tree.Protos.Where(p => Path.GetDirectoryName(p.RelFile)!.Replace('\\', '/') == folder)
                .Select(p => Path.GetFileNameWithoutExtension(p.RelFile)).OrderBy(n => n, StringComparer.Ordinal);
            // Ordinal sorting makes the text independent of scan order: schemas login and chat
            // give "chat,login^".
            Add(files, config, Encoding.UTF8.GetBytes(string.Join(",", names) + "^"), null);
        }
        foreach (var (rel, file) in tree.PlainFiles)
        {
            progress.Step(rel);
            var bytes = File.ReadAllBytes(file);
            if (LanguageFile.IsLanguageFile(rel)) LanguageFile.Check(rel, bytes);
            Add(files, rel, bytes, null);
        }

        progress.Step("files.t");
        // Must come before the loop below, since Blur takes the level 3 key from ClientSettings.
        // An unreadable format is rethrown as PackException so that the message names the settings
        // file.
        if (options.SettingsFile != null)
        {
            try { ClientSettings.Load(options.SettingsFile); }
            catch (InvalidDataException e) { throw new PackException(options.SettingsFile, "", e.Message); }
        }
        // Packed holds what files.t lists; stored holds everything that goes to disk, including
        // the start files that files.t leaves out.
        var packed = new List<PackedFile>();
        var stored = new List<StoredFile>();
        foreach (var (path, bytes) in files)
        {
            // The digest and size are taken after blurring, so they describe the bytes on disk.
            // The path in the listing stays plain while the stored name may be hashed.
            var outBytes = bundles.Contains(path) ? Blur(bytes, options) : bytes;
            var name = StoredName(path, options);
            packed.Add(new PackedFile(path, name, Md5(outBytes), outBytes.Length));
            stored.Add(new StoredFile(path, name, outBytes));
        }
        var listing = new StringBuilder(FileListEntry.FormatList(packed.Select(f => new FileListEntry(f.Path, f.Md5, f.Size, "0"))));
        // These are added after the listing is formatted and are not in it; files.t could not hold
        // its own digest. Their names are hashed from level 1 like the others, but their contents
        // are never blurred.
        foreach (var (path, text) in new[]
        {
            (VersionFile, options.Version),
            (ChannelFile, ChannelText(options)),
            (ConfigFile, ConfigText(options)),
            (FilesFile, listing.ToString()),
        })
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stored.Add(new StoredFile(path, StoredName(path, options), bytes));
        }

        // The package carries the public half of the game's own signing key, so that its client trusts that key alone.
        var keyPath = SigningKeyPath(options, tree.Root);
        string? trustedKey = null;
        // A missing key file is no error here: the package is built without an update key file and
        // TrustedKey stays null. UpdateVersion, which has to sign, refuses the same situation.
        if (File.Exists(keyPath))
        {
            try
            {
                trustedKey = Signing.UpdateSigning.PublicKeyOf(File.ReadAllText(keyPath));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                throw new PackException(keyPath, "", "not a P-256 private key in PEM form: " + e.Message);
            }
            stored.Add(new StoredFile(PackageLayout.UpdateKeyFile, StoredName(PackageLayout.UpdateKeyFile, options), Encoding.UTF8.GetBytes(trustedKey + "\n")));
        }
        // The listing bytes equal the stored files.t, and UpdateVersion signs exactly these. The
        // extra bundle in the count is the manifest bundle.
        return new PackBuild(output, tree.Root, files, bundles, Encoding.UTF8.GetBytes(listing.ToString()), packed, stored,
            tree.Bundles.Count + 1, tree.Scripts.Count, trustedKey);
    }

    /// <summary>
    /// The files of an update version as the update server serves them: every listed file under its
    /// plain path (an update installs into the data folder, where nothing is hashed), ver.t, files.t,
    /// and files.zip holding files.t and its signature.
    /// </summary>
    private static List<(string Name, byte[] Bytes)> UpdateVersion(PackOptions options, string sourceRoot,
        SortedDictionary<string, byte[]> files, HashSet<string> bundles, byte[] filesT)
    {
        var keyPath = SigningKeyPath(options, sourceRoot);
        if (!File.Exists(keyPath))
            throw new PackException(keyPath, "", "the update's file list is signed with this private key, which does not exist; give --key (make a pair with loomkit keygen)");
        string signature;
        try
        {
            // The signature is made over the version and the listing together, so neither can be
            // changed afterwards without signing again. The same filesT array goes into the zip
            // and beside it.
            signature = Signing.UpdateSigning.Sign(File.ReadAllText(keyPath), options.Version, filesT);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new PackException(keyPath, "", "not a P-256 private key in PEM form: " + e.Message);
        }
        var signatureBytes = Encoding.UTF8.GetBytes(signature);

        var zip = new MemoryStream();
        // ZipArchive writes its central directory when disposed, so this block has to end before
        // zip.ToArray is called below.
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in new[] { (FilesFile, filesT), (UpdateSignature.SignatureFileName, signatureBytes) })
            {
                var entry = archive.CreateEntry(name, System.IO.Compression.CompressionLevel.Optimal);
                // A fixed time keeps the archive the same from build to build.
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                // Disposed at the end of each pass; in Create mode an archive allows only one open
                // entry at a time.
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        var result = new List<(string Name, byte[] Bytes)>();
        // Blurs with the same options as Build, so the bytes match the digests and sizes in the
        // signed listing.
        foreach (var (path, bytes) in files) result.Add((path, bundles.Contains(path) ? Blur(bytes, options) : bytes));
        result.Add((VersionFile, Encoding.UTF8.GetBytes(options.Version)));
        result.Add((FilesFile, filesT));
        result.Add((UpdateSignature.SignatureFileName, signatureBytes));
        result.Add((PackageLayout.FilesZip, zip.ToArray()));
        return result;
    }

    /// <summary>The sample game's development signing key, looked for under the source's keys/ folder.</summary>
    public const string DefaultSigningKeyName = "dev-update-signing.private.pem";

    private static string SigningKeyPath(PackOptions options, string sourceRoot) =>
        options.SigningKey ?? Path.Combine(sourceRoot, "keys", DefaultSigningKeyName);

    /// <summary>
    /// Every built or copied file enters the package here, which keeps two rules: names the packer
    /// writes itself are reserved, and no path is produced twice. Passing null for bundles marks
    /// the file as one that is never blurred.
    /// </summary>
    private static void Add(SortedDictionary<string, byte[]> files, string path, byte[] bytes, HashSet<string>? bundles)
    {
        if (path is VersionFile or ChannelFile or ConfigFile or FilesFile or PackageLayout.UpdateKeyFile)
            throw new PackException(path, "", "this name is written by the packer from its options; remove the file from the source");
        if (!files.TryAdd(path, bytes)) throw new PackException(path, "", "two sources produce this package file");
        bundles?.Add(path);
    }

    /// <summary>
    /// Runs before the source is scanned. The option name takes the place of the file in
    /// PackException, so a message starts with, for example, "--version:".
    /// </summary>
    private static void CheckOptions(PackOptions o)
    {
        var parts = o.Version.Split('.');
        // "1.0" fails on the count, "1.0.x" on the parsing and "1.0.-1" on the sign.
        if (parts.Length != 3 || parts.Any(p => !int.TryParse(p, out var n) || n < 0))
            throw new PackException("--version", "", $"'{o.Version}' is not three whole numbers separated by \".\" (for example 1.0.0)");
        if (o.Blur is < 0 or > 3) throw new PackException("--blur", "", $"{o.Blur} is not a blur level from 0 to 3");
        // channel.t is read by line position, so a line break in the id would push the blur level
        // and the later fields down.
        if (o.Channel.Length == 0 || o.Channel.IndexOfAny(['\n', '\r']) >= 0) throw new PackException("--channel", "", "the channel id is one non-empty line");
        if (o.Language is { } lang && (lang.Length == 0 || lang.IndexOfAny(['\n', '\r', '/', '\\']) >= 0)) throw new PackException("--language", "", $"'{lang}' is not a language code");
        // ConfigText writes these values only together with a switch date; without this check they
        // would be dropped without a word.
        if (o.SwitchDate == null && (o.LoginPort != null || o.CdnUrl != null || o.PayUrl != null || o.LoginIp != null))
            throw new PackException("--switch-date", "", "the local login address and port, update address and payment address are only read before a switch date; give --switch-date too");
        if (o.LoginIp is { } ip && (ip.Trim().Length == 0 || ip.IndexOfAny(['\n', '\r']) >= 0))
            throw new PackException("--login-ip", "", "the login address is one non-empty line");
        if (o.SwitchDate is { } d)
        {
            var ymd = d.Split(',');
            // The parts are padded and parsed as a calendar date: 2030,1,31 becomes 2030-01-31 and
            // passes, 2030,2,30 becomes 2030-02-30 and fails. config.t still receives the text as
            // given.
            if (ymd.Length != 3 || !int.TryParse(ymd[0], out var y) || !int.TryParse(ymd[1], out var m) || !int.TryParse(ymd[2], out var day)
                || !DateTime.TryParse($"{y:D4}-{m:D2}-{day:D2}", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
                throw new PackException("--switch-date", "", $"'{d}' is not a date written year,month,day (for example 2030,1,31)");
        }
    }

    /// <summary>
    /// Three lines, or four with a language: channel dev at level 2, small package, language cn
    /// gives dev, 2, 1, cn.
    /// </summary>
    private static string ChannelText(PackOptions o)
    {
        var sb = new StringBuilder();
        sb.Append(o.Channel).Append('\n').Append(o.Blur).Append('\n').Append(o.SmallPackage ? "1" : "0").Append('\n');
        if (o.Language != null) sb.Append(o.Language).Append('\n');
        return sb.ToString();
    }

    private static string ConfigText(PackOptions o)
    {
        var sb = new StringBuilder(o.ConfigUrl).Append('\n');
        if (o.SwitchDate != null)
        {
            sb.Append(o.SwitchDate).Append('\n')
              .Append(o.LoginPort?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "0").Append('\n')
              .Append(o.CdnUrl ?? "").Append('\n')
              .Append(o.PayUrl ?? "").Append('\n');
            if (o.LoginIp != null) sb.Append(o.LoginIp.Trim()).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The file's name in the package folder: its path, or from level 1 the client's hashed name.</summary>
    public static string StoredName(string path, PackOptions o) =>
        o.Blur >= 1 ? FileUtil.GetHashName(path, o.Channel) : path;

    /// <summary>From level 2 a bundle starts with the marker (the channel id); from level 3 the rest is XXTEA-encrypted.</summary>
    public static byte[] Blur(byte[] bundle, PackOptions o)
    {
        // Below level 2 the caller gets the same array back, not a copy.
        if (o.Blur < 2) return bundle;
        var marker = Encoding.UTF8.GetBytes(o.Channel);
        // Encryption comes before the marker is put in front, so the marker stays readable at
        // level 3. At level 2, channel dev and a bundle of 100 bytes give 3 + 100 = 103 bytes.
        var body = o.Blur >= 3 ? EncryptUtil.EncryptXXTEA(bundle, Encoding.UTF8.GetBytes(ClientSettings.XxteaKey)) : bundle;
        var result = new byte[marker.Length + body.Length];
        marker.CopyTo(result, 0);
        body.CopyTo(result, marker.Length);
        return result;
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Compares whole path segments by ending both sides with "/": /work/game2 is not inside
    /// /work/game, while /work/game/out is. A folder counts as inside itself. Callers pass full
    /// paths, since this compares text only.
    /// </summary>
    private static bool IsInside(string path, string folder)
    {
        var f = folder.TrimEnd('/') + "/";
        return (path.TrimEnd('/') + "/").StartsWith(f, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes all files to a staging folder, moves the old output aside, moves staging into its
    /// place and deletes the old one last. Files in the old output that the new build lacks
    /// disappear with it.
    /// </summary>
    private static void WriteAtomically(string output, List<(string Name, byte[] Bytes)> stored)
    {
        var parent = Path.GetDirectoryName(output.TrimEnd('/'))!;
        Directory.CreateDirectory(parent);
        // Both helper folders are siblings of the output, so each move is a rename within one
        // parent folder. The process id keeps runs of different processes apart.
        var staging = output.TrimEnd('/') + $".loomkit-new-{Environment.ProcessId}";
        var old = output.TrimEnd('/') + $".loomkit-old-{Environment.ProcessId}";
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        try
        {
            Directory.CreateDirectory(staging);
            foreach (var (name, bytes) in stored)
            {
                var path = Path.Combine(staging, name);
                // At level 0 stored names are paths such as res/res, so subfolders have to be
                // created as they come up.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            if (Directory.Exists(output))
            {
                if (Directory.Exists(old)) Directory.Delete(old, true);
                // Moved rather than deleted, so that the catch block can put it back if the next
                // move fails.
                Directory.Move(output, old);
            }
            Directory.Move(staging, output);
            if (Directory.Exists(old)) Directory.Delete(old, true);
        }
        catch
        {
            // Removes the partial staging folder and restores the old output only if it had
            // already been moved away. A failure while the files are being written leaves the
            // output as it was. The exception goes on to the caller.
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            if (!Directory.Exists(output) && Directory.Exists(old)) Directory.Move(old, output);
            throw;
        }
    }
}
