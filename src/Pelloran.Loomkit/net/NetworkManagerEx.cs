namespace Pelloran.Loomkit;

/// <summary>Script-facing form of <see cref="NetworkManager"/>, registered in its place.</summary>
public class NetworkManagerEx : NetworkManager
{
}
