namespace Pelloran.Engine;

/// <summary>A timeline of a given length with events; what it animates is up to the components that play it.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Seconds.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip() { }
    public AnimationClip(string name, float length, bool loop = false) { Name = name; Length = length; Loop = loop; }

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.FindLastIndex(x => x.Time <= e.Time);
        _events.Insert(i + 1, e);
    }

    public void RemoveAllEvents() => _events.Clear();
}
