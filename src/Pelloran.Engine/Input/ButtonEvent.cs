using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// One press or release of a pointer button, in the order the frame received them, with where the
/// pointer was at that moment (screen pixels).
/// </summary>
public readonly record struct ButtonEvent(int Button, bool Pressed, Vector2 Position = default);
