namespace Pelloran.Engine;

/// <summary>One press or release of a pointer button, in the order the frame received them.</summary>
public readonly record struct ButtonEvent(int Button, bool Pressed);
