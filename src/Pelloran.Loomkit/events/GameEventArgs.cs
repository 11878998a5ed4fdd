namespace Pelloran.Loomkit;

/// <summary>
/// Payload of an event of the <see cref="EventManager"/>. Concrete payloads keep the event name in a
/// field of their own; <see cref="Clear"/> runs once after delivery to let go of what they hold.
/// </summary>
public abstract class GameEventArgs : EventArgs
{
    /// <summary>The event name under which the payload is delivered (exact, case-sensitive).</summary>
    public abstract string Id { get; set; }

    /// <summary>Releases what the payload holds; called once after it was delivered.</summary>
    public virtual void Clear()
    {
    }
}
