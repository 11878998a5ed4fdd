namespace Pelloran.Engine;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    public EventSystem EventSystem { get; }
    /// <summary>Set by a handler to tell later handlers the event was dealt with.</summary>
    public bool Used { get; private set; }
    public SceneObject? SelectedObject => EventSystem.CurrentSelected;

    public BaseEventData(EventSystem eventSystem) { EventSystem = eventSystem; }

    public void Use() => Used = true;
    internal void Reset() => Used = false;
}
