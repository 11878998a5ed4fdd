namespace Pelloran.Engine;

/// <summary>Marks a non-public field or property that scene and template files read and write.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute { }
