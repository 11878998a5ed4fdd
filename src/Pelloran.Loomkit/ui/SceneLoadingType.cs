using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>The phase of a scene entry's progress callback (loaded, total, type).</summary>
[ScriptEnum("SceneLoadingType")]
public enum SceneLoadingType
{
    /// <summary>preload bundles: loaded and total count bundles</summary>
    ResLoading = 1,

    /// <summary>the scene itself: loaded is its fraction, total is 0</summary>
    InitializtionLoading = 2,
}
