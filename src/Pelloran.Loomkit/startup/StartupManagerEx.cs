namespace Pelloran.Loomkit;

/// <summary>Script-facing form of <see cref="StartupManager"/>, registered in its place.</summary>
public class StartupManagerEx : StartupManager
{
}
