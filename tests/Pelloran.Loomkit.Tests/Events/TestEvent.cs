/*
 * Counts calls to Clear instead of wiping anything, so Id and Tag can still be read after a clear
 * and a test can check how often it happened.
 */
namespace Pelloran.Loomkit.Tests;

/// <summary>A payload that counts how often it was cleared.</summary>
public sealed class TestEvent : GameEventArgs
{
    private string _id;

    public TestEvent(string id, string tag = "")
    {
        _id = id;
        Tag = tag;
    }

    public override string Id { get => _id; set => _id = value; }

    public string Tag { get; }

    public int ClearCount { get; private set; }

    public override void Clear() => ClearCount++;

    public override string ToString() => _id + ":" + Tag;
}
