namespace Pelloran.Engine.Desktop;

/// <summary>A rectangle on the screen in pixels from its top-left corner.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
