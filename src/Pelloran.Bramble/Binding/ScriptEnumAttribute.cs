namespace Pelloran.Bramble.Binding;

/// <summary>
/// Gives scripts an enumeration as a global table <see cref="Name"/> of its member names and
/// numbers (<c>UIEvent.Click == 1</c>), generated at build time with the registrations of the
/// assembly's <c>[GenerateRegistrations]</c> class, which opens it in a state through its
/// <c>static partial void OpenGeneratedEnums(LuaState state)</c>. On an enumeration of that
/// assembly, name it; for one of an assembly below the binding layer (which cannot name this
/// attribute), put <c>[ScriptEnum(typeof(T), "Name")]</c> on the registrations class.
/// </summary>
[AttributeUsage(AttributeTargets.Enum | AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ScriptEnumAttribute : Attribute
{
    public ScriptEnumAttribute(string name) => Name = name;

    public ScriptEnumAttribute(Type type, string name)
    {
        Type = type;
        Name = name;
    }

    /// <summary>The global name scripts use.</summary>
    public string Name { get; }

    /// <summary>The enumeration, when the attribute sits on the registrations class.</summary>
    public Type? Type { get; }
}
