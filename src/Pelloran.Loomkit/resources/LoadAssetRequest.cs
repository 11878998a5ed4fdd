namespace Pelloran.Loomkit;

/// <summary>A caller waiting for a bundle whose asynchronous load is in flight.</summary>
public class LoadAssetRequest
{
    public string viewId;
    public Type assetType;
    public string[]? assetNames;
    /// <summary>Called once with the assets found, or with null when the bundle could not be read.</summary>
    public Action<string, object?[]?>? callbackFunc;

    public LoadAssetRequest(string viewId, Type assetType, string[]? assetNames, Action<string, object?[]?>? callbackFunc)
    {
        this.viewId = viewId;
        this.assetType = assetType;
        this.assetNames = assetNames;
        this.callbackFunc = callbackFunc;
    }
}
