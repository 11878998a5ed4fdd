namespace Pelloran.Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    /// <summary>Not found by searches of the scene, not listed among its roots.</summary>
    HideInHierarchy = 1,
    /// <summary>Never written when a scene or template is saved.</summary>
    DontSave = 2,
    NotEditable = 4,
    /// <summary>Kept when unused assets are released.</summary>
    DontUnloadUnusedAsset = 8,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable | DontUnloadUnusedAsset,
}
