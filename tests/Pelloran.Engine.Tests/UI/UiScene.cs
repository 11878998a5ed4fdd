using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

/// <summary>A headless world with one overlay canvas (one canvas unit per pixel) and simulated pointer and keys.</summary>
public sealed class UiScene
{
    public World World { get; } = new();
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;
    public int Width { get; }
    public int Height { get; }
    public static readonly Font TestFont = new("test", Array.Empty<byte>());

    public UiScene(int width = 1334, int height = 750)
    {
        Width = width; Height = height;
        World.Screen.SetResolution(width, height, false);
        Canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        Frame();
    }

    /// <summary>A rectangle anchored at its parent's centre, at (x, y) from it (y up), of the given size.</summary>
    public static SceneObject Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = SceneObject.CreateChild(name, parent, rectTransform: true);
        var rt = o.RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    public SceneObject Node(string name, float x, float y, float w, float h) => Node(name, Root, x, y, w, h);

    public static T With<T>(SceneObject o) where T : Component, new() => o.AddComponent<T>();

    /// <summary>The screen pixel of a point given from the canvas centre, y up.</summary>
    public Vector2 At(float x, float y) => new(Width / 2f + x, Height / 2f - y);

    public void Frame(float dt = 0.02f) => World.RunFrame(dt);

    public void MoveTo(Vector2 p, float dt = 0.02f)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(p);
        Frame(dt);
    }

    public void Down(Vector2 p)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(p);
        World.Input.PressButton(0);
        Frame();
    }

    public void Up(Vector2 p)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(p);
        World.Input.ReleaseButton(0);
        Frame();
    }

    public void Click(Vector2 p) { Down(p); Up(p); }

    public void Drag(Vector2 from, Vector2 to, int steps = 5, float dt = 0.02f)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), dt);
        Up(to);
    }

    public void Type(string text)
    {
        World.Input.BeginFrame();
        World.Input.AddText(text);
        Frame();
    }

    /// <summary>Presses <paramref name="key"/> (with <paramref name="held"/> held) for one frame, then releases all.</summary>
    public void Key(KeyCode key, params KeyCode[] held)
    {
        World.Input.BeginFrame();
        foreach (var h in held) World.Input.PressKey(h);
        World.Input.PressKey(key);
        Frame();
        World.Input.BeginFrame();
        World.Input.ReleaseKey(key);
        foreach (var h in held) World.Input.ReleaseKey(h);
        Frame();
    }

    /// <summary>One frame drawn into a fresh software screen.</summary>
    public SoftwareRenderer Draw()
    {
        var r = new SoftwareRenderer(Width, Height);
        World.Input.BeginFrame();
        World.RunFrame(0.02f, r);
        return r;
    }
}
