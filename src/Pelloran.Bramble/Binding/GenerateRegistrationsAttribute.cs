namespace Pelloran.Bramble.Binding;

/// <summary>
/// Has the registration generator write the registrations of the types that the class's static
/// member <see cref="TypesMember"/> lists with <c>typeof</c>. The class is a <c>static partial class</c>
/// declaring <c>static partial void InstallGenerated()</c>, which the generated part implements.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GenerateRegistrationsAttribute : Attribute
{
    public GenerateRegistrationsAttribute(string typesMember) => TypesMember = typesMember;

    public string TypesMember { get; }
}
