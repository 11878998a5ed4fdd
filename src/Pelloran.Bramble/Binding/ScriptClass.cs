namespace Pelloran.Bramble.Binding;

/// <summary>One registered class: its script names, its registered base and its members in registration order.</summary>
public sealed record ScriptClass(Type Type, string Module, string Name, string FullName, Type? Base, IReadOnlyList<ScriptMember> Members);
