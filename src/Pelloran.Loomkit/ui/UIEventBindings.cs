using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// One row per UI event kind: the component it needs, how a listener is added to it and how all of
/// them are removed, and whether DispatchEvent calls it. Kinds without a row are registered only.
/// </summary>
internal static class UIEventBindings
{
    /// <summary>A kind's control: <see cref="Listen"/> reports the component missing by returning false.</summary>
    internal sealed record Binding(string Component, Func<SceneObject, Action<object?[]>, bool> Listen, Action<SceneObject> Unlisten);

    private static readonly Dictionary<UIEventKind, Binding> Rows = new()
    {
        [UIEventKind.Click] = On<Button>("Button", (b, call) => b.OnClick.AddListener(() => call([])), b => b.OnClick.RemoveAllListeners()),
        [UIEventKind.Scroll] = On<ScrollRect>("ScrollRect", (s, call) => s.OnValueChanged.AddListener(p => call([p])), s => s.OnValueChanged.RemoveAllListeners()),
        [UIEventKind.Toggle] = On<Toggle>("Toggle", (t, call) => t.OnValueChanged.AddListener(on => call([on])), t => t.OnValueChanged.RemoveAllListeners()),
        [UIEventKind.Slider] = On<Slider>("Slider", (s, call) => s.OnValueChanged.AddListener(v => call([v])), s => s.OnValueChanged.RemoveAllListeners()),
        [UIEventKind.EndEdit] = On<InputField>("InputField", (f, call) => f.OnEndEdit.AddListener(text => call([text])), f => f.OnEndEdit.RemoveAllListeners()),
        [UIEventKind.TextChanged] = On<InputField>("InputField", (f, call) => f.OnValueChanged.AddListener(text => call([text])), f => f.OnValueChanged.RemoveAllListeners()),
        [UIEventKind.Dropdown] = On<Dropdown>("Dropdown", (d, call) => d.OnValueChanged.AddListener(i => call([i])), d => d.OnValueChanged.RemoveAllListeners()),
    };

    private static Binding On<T>(string component, Action<T, Action<object?[]>> listen, Action<T> unlisten) where T : Component =>
        new(component,
            (target, call) =>
            {
                if (target.GetComponent<T>() is not { } c) return false;
                listen(c, call);
                return true;
            },
            target =>
            {
                if (target.GetComponent<T>() is { } c) unlisten(c);
            });

    /// <summary>The binding of the kind numbered <paramref name="eventId"/>, or null for a kind that is only registered.</summary>
    public static Binding? Of(int eventId) => Rows.GetValueOrDefault((UIEventKind)eventId);

    /// <summary>Whether DispatchEvent calls a callback registered under <paramref name="eventId"/>.</summary>
    public static bool Dispatches(int eventId) => (UIEventKind)eventId is UIEventKind.Click or UIEventKind.Dispatch;

    /// <summary>The id scripts see for <paramref name="kind"/>.</summary>
    public static int Id(UIEventKind kind) => (int)kind;
}
