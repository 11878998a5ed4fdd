using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>Timer counts for AddTimer's totalNum.</summary>
[ScriptEnum("TimerCount")]
public enum TimerCount
{
    /// <summary>fires until removed; the end callback is never called</summary>
    Forever = 0,

    /// <summary>fires once, then the end callback</summary>
    Once = 1,
}
