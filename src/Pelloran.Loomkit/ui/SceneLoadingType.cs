namespace Pelloran.Loomkit;

/// <summary>The phase a scene-change progress report belongs to.</summary>
public enum SceneLoadingType
{
    /// <summary>Reading the preload bundles; progress counts bundles.</summary>
    ResLoading = 1,

    /// <summary>The engine is loading the scene; progress is its fraction.</summary>
    InitializtionLoading = 2,
}
