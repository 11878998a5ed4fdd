using System.Collections.Concurrent;

namespace Pelloran.Loomkit;

/// <summary>
/// The native side of the platform bridge off Android: C# handlers registered by class and method
/// name stand in for the native methods, and answer through the same callback ids by sending
/// "CallbackFunction" and "ReleaseFunction" messages, which the bridge takes up on the main thread.
/// </summary>
public static class DesktopNative
{
    private static readonly ConcurrentDictionary<(string, string), Func<object?[], string?>> Handlers = new();
    private static readonly ConcurrentQueue<(string Method, string Text)> Messages = new();

    /// <summary>
    /// Answers calls of <paramref name="functionName"/> on <paramref name="className"/>. The handler gets the
    /// arguments as the script passed them, each script function replaced by its callback id (an int);
    /// its result is the returning form's answer. A handler that throws fails the call.
    /// </summary>
    public static void Register(string className, string functionName, Func<object?[], string?> handler) =>
        Handlers[(className, functionName)] = handler ?? throw new ArgumentNullException(nameof(handler));

    public static void Unregister(string className, string functionName) => Handlers.TryRemove((className, functionName), out _);

    /// <summary>Drops every handler and every message not yet taken up.</summary>
    public static void Clear()
    {
        Handlers.Clear();
        Messages.Clear();
    }

    /// <summary>A result for callback <paramref name="callbackId"/>; safe from any thread.</summary>
    public static void Callback(int callbackId, string payload) => Send("CallbackFunction", callbackId + "|" + payload);

    /// <summary>Lets the bridge release callback <paramref name="callbackId"/>; safe from any thread.</summary>
    public static void Release(int callbackId) => Send("ReleaseFunction", callbackId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A message to the bridge's method <paramref name="method"/> ("CallbackFunction" or "ReleaseFunction").</summary>
    public static void Send(string method, string text) => Messages.Enqueue((method, text));

    internal static bool TryGet(string className, string functionName, out Func<object?[], string?> handler) =>
        Handlers.TryGetValue((className, functionName), out handler!);

    internal static bool TryTake(out (string Method, string Text) message) => Messages.TryDequeue(out message);
}
