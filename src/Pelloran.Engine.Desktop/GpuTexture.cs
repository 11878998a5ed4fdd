using Raylib_cs;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// A renderer's upload of a <see cref="Texture"/> (kept in its BackendHandle), or the GPU side of
/// a <see cref="RenderTarget"/>.
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    public RaylibRenderer Owner { get; }
    public Texture2D Texture;
    public RenderTexture2D Target;
    public int Version;
    public bool IsTarget => Target.Id != 0;

    public GpuTexture(RaylibRenderer owner) { Owner = owner; }

    public void Dispose()
    {
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        else if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Target = default; Texture = default;
    }
}
