namespace Pelloran.Loomkit;

public sealed partial class Util
{
    /// <summary>Releases unused assets at once, then asks for a full collection.</summary>
    public static void ClearMemory()
    {
        if (ResourceManager.HasInstance) ResourceManager.Instance.UnloadUnusedAssets(true);
        GoGC();
    }

    public static void GoGC()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
