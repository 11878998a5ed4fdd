namespace Pelloran.Engine;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object stays a valid .NET reference,
/// so code that still holds one must test <see cref="EngineObjectExtensions.IsAlive"/> (or use
/// <see cref="EngineObjectExtensions.OrNull{T}"/>) instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it, or at once).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => IsDestroyed ? $"{GetType().Name}(destroyed)" : $"{GetType().Name}({Name})";
}
