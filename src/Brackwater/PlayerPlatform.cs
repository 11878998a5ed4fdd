namespace Brackwater;

/// <summary>The platform the player reports, with that platform's folder layout under the data root.</summary>
public enum PlayerPlatform
{
    Desktop,
    Ios,
    Android,
}
