using System.Reflection;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// One member as registered: its access (read, write) for properties, the C# overloads behind a
/// function (each callable with its trailing optional parameters left out), the value, result or
/// delegate type. <see cref="ScriptSurface"/> knows only names and access (no value types or
/// overloads); the script reference's model fills in the rest.
/// </summary>
public sealed record ScriptMember(string Name, ScriptMemberKind Kind, bool IsStatic, bool CanRead, bool CanWrite, Type? ValueType, IReadOnlyList<MethodBase> Overloads);
