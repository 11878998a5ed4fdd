namespace Pelloran.Bramble.Binding;

/// <summary>How scripts reach a registered member.</summary>
public enum ScriptMemberKind
{
    /// <summary>A function, called with a colon on an object or with a dot on the class.</summary>
    Method,
    /// <summary><c>New</c>: the constructors.</summary>
    Constructor,
    /// <summary>A converter from a script function to a nested delegate type.</summary>
    Delegate,
    /// <summary>A property or field, read and written as a field.</summary>
    Property,
}
