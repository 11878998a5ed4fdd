namespace Pelloran.Engine;

/// <summary>An asynchronous bundle open; <see cref="AssetBundle"/> is set when it is done, or null with <see cref="AsyncOperation.Error"/>.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? AssetBundle { get; private set; }

    private AssetBundleCreateRequest() { }

    internal static AssetBundleCreateRequest Start(Func<AssetBundle> open)
    {
        var r = new AssetBundleCreateRequest();
        WorkerThenMain.Run(r, open, b =>
        {
            r.SetProgress(0.9f);
            r.AssetBundle = AssetBundle.Register(b);
        });
        return r;
    }
}
