namespace Pelloran.Engine;

/// <summary>
/// Whole-file writes that a kill or a full disk can never leave half done: the bytes go to a file
/// beside the target, are flushed to the disk, and the file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; on failure the temporary file is removed and the error reaches the caller.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = path + ".new";
        try
        {
            using (var stream = Create(tmp))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            Remove(tmp);
            throw;
        }
    }

    /// <summary>Copies the file <paramref name="source"/> to <paramref name="path"/> the same way.</summary>
    public static void Copy(string source, string path)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        Copy(from, path);
    }

    /// <summary>Writes what is left of <paramref name="source"/> to <paramref name="path"/> the same way.</summary>
    public static void Copy(Stream source, string path)
    {
        var tmp = path + ".new";
        try
        {
            using (var stream = Create(tmp))
            {
                source.CopyTo(stream, 1 << 16);
                stream.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            Remove(tmp);
            throw;
        }
    }

    private static FileStream Create(string tmp) => new(tmp, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void Remove(string tmp)
    {
        try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
