using ICSharpCode.SharpZipLib.Zip;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Extraction of zip archives (optionally with a password) into a folder.</summary>
public static partial class ZipUtil
{
    private const int CopyBufferSize = 1024;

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
        ZipInputStream? zip = null;
        var written = new List<string>();
        long total = 0;
        try
        {
            Directory.CreateDirectory(outputFull);
            zip = new ZipInputStream(_inputStream) { IsStreamOwner = false };
            if (!string.IsNullOrEmpty(_password)) zip.Password = _password;

            var buffer = new byte[CopyBufferSize];
            ZipEntry? entry;
            while ((entry = zip.GetNextEntry()) != null)
            {
                if (string.IsNullOrEmpty(entry.Name)) continue;
                long entryCap = long.MaxValue;
                if (onlyEntries != null)
                {
                    if (entry.IsDirectory || !onlyEntries.TryGetValue(entry.Name, out entryCap)) continue;
                }
                if (_unzipCallback != null && !_unzipCallback.OnPreUnzip(entry)) continue;

                var target = TargetPath(outputRoot, entry.Name);
                if (entry.IsDirectory)
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                // Archives made by ordinary tools often carry no folder entries.
                var folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                written.Add(target);
                using (var output = new FileStream(target, FileMode.Create, FileAccess.Write))
                {
                    long size = 0;
                    int read;
                    while ((read = zip.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        size += read;
                        total += read;
                        // Counted as written, not as declared: a bomb's headers may say anything.
                        if (size > entryCap)
                        {
                            throw new IOException("zip entry '" + entry.Name + "' is larger than its limit of " + entryCap + " bytes");
                        }
                        if (total > maxTotalBytes)
                        {
                            throw new IOException("zip archive expands beyond the limit of " + maxTotalBytes + " bytes");
                        }
                        output.Write(buffer, 0, read);
                    }
                }
                _unzipCallback?.OnPostUnzip(entry);
            }
        }
        catch (Exception e)
        {
            EngineConsole.Error("[ZipUtility.UnzipFile]: " + e);
            zip?.Dispose();
            RemoveWritten(written);
            LastError = e.Message;
            _unzipCallback?.OnFinished(false);
            return false;
        }
        zip.Dispose();
        _unzipCallback?.OnFinished(true);
        return true;
    }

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
