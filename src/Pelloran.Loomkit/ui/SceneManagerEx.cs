namespace Pelloran.Loomkit;

/// <summary>Script-facing form of <see cref="SceneManager"/>, registered in its place.</summary>
public class SceneManagerEx : SceneManager
{
}
