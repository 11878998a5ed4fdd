namespace Pelloran.Engine;

/// <summary>A stored hierarchy of scene objects, instantiated as deep copies.</summary>
public sealed class ObjectTemplate : EngineObject
{
    public SceneObject Root { get; }

    public ObjectTemplate(SceneObject root)
    {
        if (root.Scene != null) throw new ArgumentException($"a template root must be detached; '{root.Name}' lives in a scene", nameof(root));
        Root = root;
        Name = root.Name;
    }
}
