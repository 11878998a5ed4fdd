/*
 * Builds the record of a method, a constructor group, a delegate type or a property, each factory
 * fixing the kind and the flags that follow from it.
 */
using System.Reflection;

namespace Pelloran.Bramble.Binding;

/// <summary>Describes each member as it is registered, for the reference and the annotation file.</summary>
internal static class MemberDoc
{
    public static ScriptMember ForMethod(MethodInfo m) =>
        new(m.Name, ScriptMemberKind.Method, m.IsStatic, false, false, m.ReturnType, new MethodBase[] { m });

    /// <summary>
    /// The constructors become the overloads of a single static member, whose value type is the
    /// type they build.
    /// </summary>
    public static ScriptMember ForCtor(Type t, List<ConstructorInfo> ctors) =>
        new("New", ScriptMemberKind.Constructor, true, false, false, t, ctors.ToArray());

    public static ScriptMember ForDelegate(Type d) =>
        new(d.Name, ScriptMemberKind.Delegate, true, false, false, d, Array.Empty<MethodBase>());

    public static ScriptMember ForProperty(string name, Type type, bool isStatic, bool canRead, bool canWrite) =>
        new(name, ScriptMemberKind.Property, isStatic, canRead, canWrite, type, Array.Empty<MethodBase>());
}
