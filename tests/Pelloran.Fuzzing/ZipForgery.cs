using System.IO.Compression;
using System.Text;

namespace Brackwater.Fuzz;

/// <summary>Edits of a zip archive's own claims, which byte-level mutation rarely hits.</summary>
public static class ZipForgery
{
    /// <summary>Rewrites the uncompressed size that the zip directory (and the local header) give for <paramref name="entry"/>.</summary>
    public static byte[] ForgeSize(byte[] zip, string entry, uint size)
    {
        var b = (byte[])zip.Clone();
        var name = Encoding.UTF8.GetBytes(entry);
        for (int i = 0; i + 30 <= b.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(b, i);
            if (sig == 0x02014b50 && i + 46 + name.Length <= b.Length && b.AsSpan(i + 46, name.Length).SequenceEqual(name))
                BitConverter.TryWriteBytes(b.AsSpan(i + 24), size);
            else if (sig == 0x04034b50 && i + 30 + name.Length <= b.Length && b.AsSpan(i + 30, name.Length).SequenceEqual(name))
                BitConverter.TryWriteBytes(b.AsSpan(i + 22), size);
        }
        return b;
    }

    /// <summary>The names of the archive's central directory entries, found by their signature.</summary>
    public static List<string> EntryNames(byte[] zip)
    {
        var names = new List<string>();
        for (int i = 0; i + 46 <= zip.Length; i++)
        {
            if (BitConverter.ToUInt32(zip, i) != 0x02014b50) continue;
            int n = BitConverter.ToUInt16(zip, i + 28);
            if (i + 46 + n <= zip.Length) names.Add(Encoding.UTF8.GetString(zip, i + 46, n));
        }
        return names;
    }

    /// <summary>Every entry's bytes, by name, in the archive's order.</summary>
    public static Dictionary<string, byte[]> Read(byte[] zip)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        foreach (var e in archive.Entries)
        {
            using var s = e.Open();
            var ms = new MemoryStream();
            s.CopyTo(ms);
            entries[e.FullName] = ms.ToArray();
        }
        return entries;
    }

    public static byte[] Write(Dictionary<string, byte[]> entries)
    {
        var ms = new MemoryStream();
        using (var archive = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                using var s = archive.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(bytes);
            }
        return ms.ToArray();
    }
}
