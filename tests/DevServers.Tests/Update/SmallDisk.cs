using System.Diagnostics;

namespace DevServerTests;

/// <summary>
/// A real small file system (tmpfs) mounted over a folder, for full-disk and read-only cases.
/// Needs root and a kernel that lets the tests mount; <see cref="SkipReason"/> says when not.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(string folder, long bytes)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", folder);
    }

    public string Folder { get; }

    /// <summary>Null where a tmpfs can be mounted; otherwise why the tests that need one are skipped.</summary>
    public static readonly string? SkipReason = Probe();

    /// <summary>Makes the mounted folder read-only.</summary>
    public void ReadOnly() => Run("mount", "-o", "remount,ro", Folder);

    public void Writable() => Run("mount", "-o", "remount,rw", Folder);

    /// <summary>Writes a file (by default "filler.bin" at the top) until the disk is full; returns its path.</summary>
    public string Fill(string? path = null)
    {
        path ??= Path.Combine(Folder, "filler.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var block = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        return path;
    }

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Folder);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts need Linux";
        var folder = Path.Combine(Path.GetTempPath(), "smalldisk-probe-" + Environment.ProcessId);
        try
        {
            using (new SmallDisk(folder, 1 << 16))
            {
            }
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "cannot mount a tmpfs here (tests need root and mount permission): " + e.Message;
        }
        finally
        {
            try { Directory.Delete(folder); } catch (IOException) { }
        }
    }

    private static void Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException(command + " " + string.Join(' ', args) + ": " + error.Trim());
    }
}
