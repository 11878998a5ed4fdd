using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Fetches a bundle by address, the way Android reads its files: "file://" addresses of the data
/// folder and "jar:file://package!/assets/..." entries of the installed package (a folder or a zip
/// archive). A file that cannot be fetched is an error; bytes that are no bundle are not.
/// </summary>
internal sealed class BundleUrlRequest : AsyncOperation
{

    private AssetBundleCreateRequest? _open;

    public string Url { get; }

    /// <summary>The opened bundle, or null when the fetch failed or the bytes are no bundle.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    private BundleUrlRequest(string url)
    {
        Url = url;
    }

    public static BundleUrlRequest Send(string url)
    {
        var request = new BundleUrlRequest(url);
        byte[] bytes;
        try
        {
            bytes = Fetch(url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            request.Complete(e.Message);
            return request;
        }
        request._open = AssetBundle.LoadFromMemoryAsync(FileUtil.Instance.UnblurPackagedBytes(bytes));
        request._open.Completed += op =>
        {
            request.AssetBundle = ((AssetBundleCreateRequest)op).AssetBundle;
            request.Complete();
        };
        return request;
    }

    private static byte[] Fetch(string url)
    {
        var path = ArchiveEntryPath.StripAddress(url);
        if (File.Exists(path)) return File.ReadAllBytes(path);
        return ArchiveEntryPath.Read(path) ?? throw new FileNotFoundException("no such file or package entry: " + url);
    }

    /// <summary>Lets go of the opened bundle's request; the bundle itself stays open.</summary>
    public void Dispose()
    {
        _open = null;
    }
}
