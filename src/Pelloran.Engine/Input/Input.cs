/*
 * Forwards each static read to the InputState of whichever world is current at that moment and
 * caches nothing, so answers change with the frame and the world.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>The current world's input of this frame, for code that has no world at hand.</summary>
public static class Input
{
    /// <summary>
    /// Without a current world every member here throws instead of reporting idle input.
    /// </summary>
    private static InputState State => World.Current?.Input ?? throw new InvalidOperationException("no world is running on this thread");

    public static Vector2 PointerPosition => State.PointerPosition;
    /// <summary>
    /// Buttons run from 0 to 2; any other index falls outside the state's three-element arrays and
    /// throws.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetButtonUp(button);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static int TouchCount => State.Touches.Count;
    /// <summary>
    /// Each read builds a new string, so keep it in a local when looping over characters.
    /// </summary>
    public static string TypedText => State.TypedText;
}
