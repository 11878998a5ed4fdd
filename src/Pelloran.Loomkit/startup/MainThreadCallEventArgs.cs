namespace Pelloran.Loomkit;

/// <summary>A call that a download thread hands to the main thread through the event queue.</summary>
internal sealed class MainThreadCallEventArgs : GameEventArgs
{
    public const string EventId = "DownloadMainThreadCall";

    private string _id = EventId;

    public MainThreadCallEventArgs(Action call)
    {
        Call = call;
    }

    public override string Id
    {
        get => _id;
        set => _id = value;
    }

    public Action? Call { get; private set; }

    public override void Clear() => Call = null;
}
