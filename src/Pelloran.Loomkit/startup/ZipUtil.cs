using System.IO.Compression;
using ICSharpCode.SharpZipLib.Zip;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Extraction of zip archives (optionally with a password) into a folder.</summary>
public static partial class ZipUtil
{
    private const int CopyBufferSize = 1 << 16;

    /// <summary>Extracts the zip file <paramref name="_filePathName"/> into <paramref name="_outputPath"/>.</summary>
    public static bool UnzipFile(string? _filePathName, string? _outputPath, string? _password = null,
        UnzipCallback? _unzipCallback = null)
    {
        if (string.IsNullOrEmpty(_filePathName) || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback?.OnFinished(false);
            return false;
        }
        FileStream stream;
        try
        {
            stream = new FileStream(_filePathName, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e)
        {
            EngineConsole.Error("[ZipUtility.UnzipFile]: " + e);
            _unzipCallback?.OnFinished(false);
            return false;
        }
        using (stream)
        {
            return UnzipFile(stream, _outputPath, _password, _unzipCallback);
        }
    }

    /// <summary>
    /// Extracts the zip archive read from <paramref name="_inputStream"/> into <paramref name="_outputPath"/>.
    /// An entry that would land outside the output folder fails the whole extraction.
    /// </summary>
    public static bool UnzipFile(Stream? _inputStream, string? _outputPath, string? _password = null,
        UnzipCallback? _unzipCallback = null) =>
        UnzipFile(_inputStream, _outputPath, _password, _unzipCallback, ClientSettings.UnzipMaxBytes, null);

    /// <summary>
    /// The stream form with limits: the files written may total at most <paramref name="maxTotalBytes"/>,
    /// and with <paramref name="onlyEntries"/> only those names are taken, each within its cap. A
    /// failed extraction removes every file it wrote.
    /// </summary>
    internal static bool UnzipFile(Stream? _inputStream, string? _outputPath, string? _password,
        UnzipCallback? _unzipCallback, long maxTotalBytes, IReadOnlyDictionary<string, long>? onlyEntries)
    {
        if (_inputStream == null || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback?.OnFinished(false);
            return false;
        }

        var outputFull = Path.GetFullPath(_outputPath);
        var outputRoot = Path.EndsInDirectorySeparator(outputFull) ? outputFull : outputFull + Path.DirectorySeparatorChar;
        var output = new Extraction(outputRoot, maxTotalBytes);
        try
        {
            Directory.CreateDirectory(outputFull);
            // The runtime's reader inflates natively and comes precompiled: several times faster on
            // an update list of thousands of lines. Passwords and per-entry callbacks need this reader's entries.
            if (string.IsNullOrEmpty(_password) && _unzipCallback == null && _inputStream.CanSeek) ExtractPlain(_inputStream, output, onlyEntries);
            else ExtractWithEntries(_inputStream, _password, _unzipCallback, output, onlyEntries);
        }
        catch (Exception e)
        {
            EngineConsole.Error("[ZipUtility.UnzipFile]: " + e);
            RemoveWritten(output.Written);
            LastError = e.Message;
            _unzipCallback?.OnFinished(false);
            return false;
        }
        _unzipCallback?.OnFinished(true);
        return true;
    }

    private static void ExtractWithEntries(Stream input, string? password, UnzipCallback? callback, Extraction output,
        IReadOnlyDictionary<string, long>? onlyEntries)
    {
        using var zip = new ZipInputStream(input) { IsStreamOwner = false };
        if (!string.IsNullOrEmpty(password)) zip.Password = password;
        ZipEntry? entry;
        while ((entry = zip.GetNextEntry()) != null)
        {
            if (string.IsNullOrEmpty(entry.Name)) continue;
            long entryCap = long.MaxValue;
            if (onlyEntries != null)
            {
                if (entry.IsDirectory || !onlyEntries.TryGetValue(entry.Name, out entryCap)) continue;
            }
            if (callback != null && !callback.OnPreUnzip(entry)) continue;
            output.Entry(entry.Name, entry.IsDirectory, zip, entryCap);
            if (!entry.IsDirectory) callback?.OnPostUnzip(entry);
        }
    }

    private static void ExtractPlain(Stream input, Extraction output, IReadOnlyDictionary<string, long>? onlyEntries)
    {
        // An empty file holds no entries, as the streaming reader sees it.
        if (input.Length - input.Position == 0) return;
        using var zip = new ZipArchive(input, ZipArchiveMode.Read, leaveOpen: true);
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName;
            if (string.IsNullOrEmpty(name)) continue;
            bool isDirectory = name.EndsWith('/') || name.EndsWith('\\');
            long entryCap = long.MaxValue;
            if (onlyEntries != null)
            {
                if (isDirectory || !onlyEntries.TryGetValue(name, out entryCap)) continue;
            }
            if (isDirectory)
            {
                output.Entry(name, true, Stream.Null, entryCap);
                continue;
            }
            if (entry.IsEncrypted) throw new IOException("zip entry '" + name + "' is encrypted and no password was given");
            using var data = entry.Open();
            output.Entry(name, false, data, entryCap);
        }
    }

    /// <summary>Where entries go, what was written (removed again when the extraction fails), and the running total.</summary>
    private sealed class Extraction(string outputRoot, long maxTotalBytes)
    {
        private readonly byte[] _buffer = new byte[CopyBufferSize];
        private long _total;

        public List<string> Written { get; } = new();

        public void Entry(string name, bool isDirectory, Stream data, long entryCap)
        {
            var target = TargetPath(outputRoot, name);
            if (isDirectory)
            {
                Directory.CreateDirectory(target);
                return;
            }
            // Archives made by ordinary tools often carry no folder entries.
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Written beside the target and renamed over it: a kill never leaves half an entry
            // under the entry's name.
            var tmp = target + ".unzip";
            Written.Add(tmp);
            using (var output = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                long size = 0;
                int read;
                while ((read = data.Read(_buffer, 0, _buffer.Length)) > 0)
                {
                    size += read;
                    _total += read;
                    // Counted as written, not as declared: a bomb's headers may say anything.
                    if (size > entryCap)
                    {
                        throw new IOException("zip entry '" + name + "' is larger than its limit of " + entryCap + " bytes");
                    }
                    if (_total > maxTotalBytes)
                    {
                        throw new IOException("zip archive expands beyond the limit of " + maxTotalBytes + " bytes");
                    }
                    output.Write(_buffer, 0, read);
                    if (EntryHook != null)
                    {
                        output.Flush();
                        EntryHook(name);
                    }
                }
            }
            File.Move(tmp, target, true);
            Written.Add(target);
        }
    }

    /// <summary>Called on this thread after each block an entry writes; a test looks at the disk there as a kill would leave it.</summary>
    [ThreadStatic]
    internal static Action<string>? EntryHook;

    /// <summary>Why the last failed extraction on this thread failed, for the caller's log line.</summary>
    [ThreadStatic]
    internal static string? LastError;

    private static void RemoveWritten(List<string> written)
    {
        foreach (var file in written)
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // Names are archive paths with "/" (some tools write "\"); an absolute name or ".." segments
    // that leave the output folder are refused, so an archive can never write elsewhere.
    private static string TargetPath(string outputRoot, string entryName)
    {
        var name = entryName.Replace('\\', '/');
        if (Path.IsPathRooted(name) || name.StartsWith('/'))
        {
            throw new IOException("zip entry '" + entryName + "' has an absolute name");
        }
        var target = Path.GetFullPath(Path.Combine(outputRoot, name));
        var asFolder = Path.EndsInDirectorySeparator(target) ? target : target + Path.DirectorySeparatorChar;
        if (!asFolder.StartsWith(outputRoot, StringComparison.Ordinal))
        {
            throw new IOException("zip entry '" + entryName + "' lies outside the output folder");
        }
        return target;
    }
}
