/*
 * Collects files in memory through chained Add calls, then lays them out either as a served
 * version folder (Write) or as an installed client (InstallInto). Both take the list text from
 * FilesT, so server and client describe the same bytes in the same way. The Add calls have to come
 * before either of them, since nothing reaches the disk until then.
 */
using System.Security.Cryptography;
using System.Text;
using Loomkit.Cli.Signing;

namespace DevServerTests;

/// <summary>Writes an update version folder as the packer does: files, ver.t, files.t, files.t.sig, files.zip.</summary>
public sealed class VersionFolder
{
    /// <summary>
    /// Shares its keys with _flags: Add sets both together, so the flag lookup in FilesT finds an
    /// entry for each file.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _flags = new(StringComparer.Ordinal);

    public VersionFolder(string root, string version)
    {
        Version = version;
        Path = System.IO.Path.Combine(root, version);
    }

    public string Version { get; }

    public string Path { get; }

    public VersionFolder Add(string relative, string text, string flag = "0") => Add(relative, Encoding.UTF8.GetBytes(text), flag);

    public VersionFolder Add(string relative, byte[] bytes, string flag = "0")
    {
        // Adding a path a second time replaces its bytes and its flag.
        _files[relative] = bytes;
        _flags[relative] = flag;
        return this;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5(string text) => Md5(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Computed from memory on each call, so after Tamper it still describes the original bytes.
    /// </summary>
    public string FilesT()
    {
        return Pelloran.Loomkit.FileListEntry.FormatList(
            _files.Select(f => new Pelloran.Loomkit.FileListEntry(f.Key, Md5(f.Value), f.Value.Length, _flags[f.Key])));
    }

    /// <summary>Writes everything, signed with the development key (or <paramref name="privateKeyPem"/>).</summary>
    public VersionFolder Write(string? privateKeyPem = null, bool sign = true)
    {
        Directory.CreateDirectory(Path);
        foreach (var (name, bytes) in _files)
        {
            var file = System.IO.Path.Combine(Path, name);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        File.WriteAllText(System.IO.Path.Combine(Path, "ver.t"), Version);
        File.WriteAllText(System.IO.Path.Combine(Path, "files.t"), FilesT());
        var sig = System.IO.Path.Combine(Path, Pelloran.Loomkit.UpdateSignature.SignatureFileName);
        // An old signature goes first, so Write(sign: false) over a signed folder leaves it
        // unsigned.
        if (File.Exists(sig)) File.Delete(sig);
        if (sign)
        {
            // The signature covers the version as well as the list, and the list is read back from
            // disk so that the signed bytes are the served ones.
            var key = privateKeyPem ?? File.ReadAllText(RepoPaths.DevPrivateKey);
            File.WriteAllText(sig, UpdateSigning.Sign(key, Version, File.ReadAllBytes(System.IO.Path.Combine(Path, "files.t"))));
        }
        UpdateSigning.WriteFilesZip(Path);
        return this;
    }

    /// <summary>Replaces a served file's bytes without touching the signed list.</summary>
    public void Tamper(string relative, string text) => File.WriteAllText(System.IO.Path.Combine(Path, relative), text);

    /// <summary>Installs this version as the client's own: files, ver.t and files.t in the data folder.</summary>
    public void InstallInto(string saveFolder)
    {
        Directory.CreateDirectory(saveFolder);
        foreach (var (name, bytes) in _files)
        {
            var file = System.IO.Path.Combine(saveFolder, name);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        File.WriteAllText(System.IO.Path.Combine(saveFolder, "ver.t"), Version);
        File.WriteAllText(System.IO.Path.Combine(saveFolder, "files.t"), FilesT());
    }
}
