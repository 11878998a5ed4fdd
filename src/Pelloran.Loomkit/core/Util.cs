using System.Security.Cryptography;

namespace Pelloran.Loomkit;

/// <summary>File operations of the update path, also visible to scripts.</summary>
public sealed partial class Util
{
    /// <summary>MD5 of the file's bytes as 32 lowercase hex digits.</summary>
    public static string GetFileMd5(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Deletes every subfolder of <paramref name="srcPath"/> with its contents; files directly in it stay.</summary>
    public static void RemoveDirectory(string srcPath)
    {
        foreach (var dir in Directory.GetDirectories(srcPath))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Copies the files of every subfolder of <paramref name="srcPath"/>, at any depth, to the same
    /// place under <paramref name="destPath"/>, overwriting. Files directly in srcPath are left to the caller.
    /// </summary>
    public static void CopyDirectory(string srcPath, string destPath)
    {
        foreach (var dir in Directory.GetDirectories(srcPath, "*", SearchOption.AllDirectories))
        {
            // Only the leading srcPath is cut: the same text deeper in the path is a real folder name.
            var relative = dir.StartsWith(srcPath, StringComparison.Ordinal) ? dir[srcPath.Length..] : dir;
            var destDir = destPath + relative.Replace("\\", "/");
            Directory.CreateDirectory(destDir);
            foreach (var file in Directory.GetFiles(dir))
            {
                File.Copy(file, Path.Combine(destDir, Path.GetFileName(file)), true);
            }
        }
    }

    /// <summary>The whole text of a file.</summary>
    public static string ReadTxtFile(string filePath) => File.ReadAllText(filePath);

    /// <summary>The bytes of a file.</summary>
    public static byte[] ReadFile(string filePath) => File.ReadAllBytes(filePath);
}
