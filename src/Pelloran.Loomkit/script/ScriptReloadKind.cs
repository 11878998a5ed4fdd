namespace Pelloran.Loomkit;

/// <summary>What a reload did with one changed script.</summary>
public enum ScriptReloadKind
{
    /// <summary>The module's table got the new functions; its state stayed.</summary>
    Reloaded,
    /// <summary>The module is not a table (a function, a value): the new one took its place.</summary>
    Replaced,
    /// <summary>The script was run as a file (main.lua) rather than required: it runs again only at the next start.</summary>
    NotAModule,
    /// <summary>The new code did not compile or failed while running; the old code keeps running.</summary>
    Failed,
}
