/*
 * Carries a sender and payload, paired for good at construction, from Dispatch on any thread to
 * HandleEvent in the tick.
 */
namespace Pelloran.Loomkit;

/// <summary>One queued delivery of the <see cref="EventManager"/>.</summary>
public sealed class GameEvent
{
    private readonly object? _sender;
    /// <summary>
    /// Held by reference, so changes made to the payload while it is queued reach the listeners.
    /// </summary>
    private readonly GameEventArgs _eventArgs;

    public GameEvent(object? sender, GameEventArgs e)
    {
        _sender = sender;
        _eventArgs = e;
    }

    public object? Sender => _sender;

    public GameEventArgs EventArgs => _eventArgs;
}
