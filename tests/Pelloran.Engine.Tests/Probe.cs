using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string>? Journal;
    public string Tag = "";
    public Action<Probe, string>? OnHook;

    private void Note(string hook)
    {
        Journal?.Add($"{Tag}.{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool f) => Note("Focus:" + f);
    protected internal override void OnApplicationPause(bool p) => Note("Pause:" + p);
    protected internal override void OnApplicationQuit() => Note("Quit");

    public static Probe On(SceneObject o, List<string> journal, string tag)
    {
        // Set the journal before the hooks can run: add to a detached copy first when needed.
        var p = new Probe();
        p.Journal = journal; p.Tag = tag;
        o.AddComponent(p);
        return p;
    }
}
