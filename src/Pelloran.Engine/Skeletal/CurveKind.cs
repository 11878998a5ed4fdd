namespace Pelloran.Engine;

/// <summary>How a timeline moves from a key to the next.</summary>
public enum CurveKind
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
}
