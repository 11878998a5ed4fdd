namespace Pelloran.Engine;

/// <summary>
/// What the engine asks of a windowing backend. Headless runs have none; the engine then
/// remembers the requested sizes so that the same code runs under tests.
/// </summary>
public interface IWindowHost
{
    int Width { get; }
    int Height { get; }
    void SetSize(int width, int height, bool fullscreen);
    void SetTitle(string title);
}
