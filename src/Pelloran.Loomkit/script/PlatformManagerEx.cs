namespace Pelloran.Loomkit;

/// <summary>Script-facing form of <see cref="PlatformManager"/>, registered in its place.</summary>
public class PlatformManagerEx : PlatformManager
{
}
