using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pelloran.Bramble.Generator;

/// <summary>
/// Writes the registrations of the types a <c>[GenerateRegistrations]</c> class lists (its static
/// field or property of <c>typeof</c> expressions) on every build, from the compiler's symbols:
/// the same model the script reference is written from.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class RegistrationGenerator : IIncrementalGenerator
{
    public const string AttributeName = "Pelloran.Bramble.Binding.GenerateRegistrationsAttribute";

    /// <summary>The partial method a registrations class declares to have the <c>[ScriptEnum]</c> tables made.</summary>
    public const string OpenEnums = "OpenGeneratedEnums";

    private static readonly DiagnosticDescriptor Failed = new(
        "BRAMBLE001", "Registrations not generated", "{0}", "Pelloran.Bramble", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var outputs = context.SyntaxProvider.ForAttributeWithMetadataName(
            AttributeName,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, ct) => Build((INamedTypeSymbol)ctx.TargetSymbol, ctx.SemanticModel.Compilation, ct));
        context.RegisterSourceOutput(outputs, static (spc, o) =>
        {
            if (o.Error != null) spc.ReportDiagnostic(Diagnostic.Create(Failed, Location.None, o.Error));
            else spc.AddSource(o.HintName, o.Source);
        });
    }

    /// <summary>The source a class's list gives, or why there is none (a value: equal outputs stop the pipeline).</summary>
    public sealed class Output : IEquatable<Output>
    {
        public Output(string hintName, string source, string? error)
        {
            HintName = hintName;
            Source = source;
            Error = error;
        }

        public string HintName { get; }
        public string Source { get; }
        public string? Error { get; }

        public bool Equals(Output? other) => other != null && HintName == other.HintName && Source == other.Source && Error == other.Error;
        public override bool Equals(object? obj) => Equals(obj as Output);
        public override int GetHashCode() => Source.GetHashCode();
    }

    private static Output Build(INamedTypeSymbol owner, Compilation compilation, CancellationToken ct)
    {
        var hint = TypeRules.MetadataName(owner).Replace('+', '.').Replace('`', '_') + ".Registrations.g.cs";
        try
        {
            var member = ListMember(owner);
            var types = ListedTypes(owner, member, compilation, ct);
            var ns = owner.ContainingNamespace.IsGlobalNamespace ? "" : owner.ContainingNamespace.ToDisplayString();
            var header = "// The registrations of " + owner.Name + "." + member + ", generated at build time from those types: do not edit.\n";
            var enums = EnumModel.Collect(owner);
            bool opens = Opens(owner);
            // the assembly's marked enumerations go with whichever of its registrations classes opens them
            if (enums.Count > 0 && !opens && (EnumModel.HasMarks(owner) || !AnyOpens(owner.ContainingAssembly.GlobalNamespace)))
                throw new InvalidOperationException("[ScriptEnum] tables need `static partial void " + OpenEnums + "(LuaState state);` in the class to open them");
            return new Output(hint, RegistrationWriter.Write(types, ns, owner.Name, header, opens ? enums : null), null);
        }
        catch (InvalidOperationException e)
        {
            return new Output(hint, "", owner.Name + ": " + e.Message);
        }
    }

    private static bool Opens(INamedTypeSymbol t) =>
        t.GetMembers(OpenEnums).OfType<IMethodSymbol>().Any(m => m.IsPartialDefinition)
        && t.GetAttributes().Any(x => x.AttributeClass != null && TypeRules.MetadataName(x.AttributeClass) == AttributeName);

    private static bool AnyOpens(INamespaceOrTypeSymbol container) =>
        container.GetMembers().Any(m => m is INamespaceSymbol ns ? AnyOpens(ns) : m is INamedTypeSymbol t && (Opens(t) || AnyOpens(t)));

    private static string ListMember(INamedTypeSymbol owner)
    {
        var a = owner.GetAttributes().First(x => x.AttributeClass != null && TypeRules.MetadataName(x.AttributeClass) == AttributeName);
        if (a.ConstructorArguments.Length != 1 || a.ConstructorArguments[0].Value is not string name)
            throw new InvalidOperationException("[GenerateRegistrations] names the static member that lists the types");
        return name;
    }

    /// <summary>The types of the list's <c>typeof</c> expressions, in order.</summary>
    public static List<INamedTypeSymbol> ListedTypes(INamedTypeSymbol owner, string member, Compilation compilation, CancellationToken ct)
    {
        var symbol = owner.GetMembers(member).FirstOrDefault(m => m is IFieldSymbol || m is IPropertySymbol)
            ?? throw new InvalidOperationException("no static field or property " + member + " lists the types");
        var types = new List<INamedTypeSymbol>();
        foreach (var r in symbol.DeclaringSyntaxReferences)
        {
            var node = r.GetSyntax(ct);
            var model = compilation.GetSemanticModel(node.SyntaxTree);
            foreach (var e in node.DescendantNodes().OfType<TypeOfExpressionSyntax>())
            {
                if (model.GetTypeInfo(e.Type, ct).Type is INamedTypeSymbol t && t.TypeKind != TypeKind.Error) types.Add(t);
                else throw new InvalidOperationException(e + " in " + member + " names no type");
            }
        }
        if (types.Count == 0) throw new InvalidOperationException(member + " lists no typeof(...) expressions");
        return types;
    }
}
