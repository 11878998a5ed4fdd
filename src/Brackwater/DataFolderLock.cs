namespace Brackwater;

/// <summary>
/// One client per data folder: an exclusive lock on a file beside the platform's folders, held
/// for the life of the process (the operating system lets go of it when the process ends, however
/// it ends). Two clients on one data folder would install updates over each other.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "client.lock";

    // What the runtime reports when another process holds the file's lock: a sharing violation on
    // Windows, the lock call's "would block" errno elsewhere (Linux 11, macOS 35).
    private static bool HeldElsewhere(IOException e) => e.HResult is unchecked((int)0x80070020) or 11 or 35;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) { _stream = stream; }

    /// <summary>The lock on <paramref name="folder"/>, or null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            using (var writer = new StreamWriter(stream, leaveOpen: true)) writer.Write(Environment.ProcessId);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (IOException e)
        {
            // A folder the client cannot write (read-only, full, a broken link) is not another client.
            throw new IOException($"cannot write the data folder '{folder}': {e.Message}", e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
