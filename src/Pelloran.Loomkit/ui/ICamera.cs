using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Anything that can hand out the engine camera it drives.</summary>
public interface ICamera
{
    Camera? GetCamera();
}
