using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Fetches a bundle by address, the way Android reads its files: "file://" addresses of the data
/// folder and "jar:file://package!/assets/..." entries of the installed package (a folder or a zip
/// archive). A file that cannot be fetched is an error; bytes that are no bundle are not.
/// </summary>
internal sealed class BundleUrlRequest : AsyncOperation
{
    private WebRequest? _fetch;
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
        request._fetch = WebRequest.Get(url);
        request._fetch.Completed += op =>
        {
            var fetch = (WebRequest)op;
            if (fetch.Error != null)
            {
                request.Complete(fetch.Error);
                return;
            }
            request._open = AssetBundle.LoadFromMemoryAsync(FileUtil.Instance.UnblurPackagedBytes(fetch.Bytes));
            fetch.Dispose();
            request._open.Completed += opened =>
            {
                request.AssetBundle = ((AssetBundleCreateRequest)opened).AssetBundle;
                request.Complete();
            };
        };
        return request;
    }

    /// <summary>Lets go of the opened bundle's request; the bundle itself stays open.</summary>
    public void Dispose()
    {
        _fetch?.Dispose();
        _fetch = null;
        _open = null;
    }
}
