// Pelbrook.Generator: the source generator that turns export lists into registration code and Lua annotations.
// Model/ reads the symbols, Emit/ writes the text through CodeWriter. Uses Roslyn only.

using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pelbrook.Generator;

/// <summary>
/// Generates the Lua registration of every export list (a partial class marked [LuaExportList]): one
/// native entry point per method group, property accessor and constructor, a <c>Register(LuaState)</c>
/// that builds the class tables in list order, and the callback kinds.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ExportGenerator : IIncrementalGenerator
{
    private const string ListAttribute = "Pelbrook.LuaExportListAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var lists = context.SyntaxProvider.ForAttributeWithMetadataName(
            ListAttribute,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => Emit((INamedTypeSymbol)ctx.TargetSymbol, ctx.TargetNode, ctx.SemanticModel.Compilation));
        context.RegisterSourceOutput(lists, static (spc, result) =>
        {
            foreach (Diagnostic d in result.Diagnostics)
                spc.ReportDiagnostic(d);
            if (result.Source != null)
                spc.AddSource(result.HintName, result.Source);
            // The Lua annotations ride along as one comment, so the compiler ignores them and the
            // generated-files folder under obj/ holds them for run.sh to copy out.
            if (result.Annotations != null)
                spc.AddSource(result.AnnotationHintName, "/*\n" + result.Annotations.Replace("*/", "* /") + "*/\n");
        });
    }

    private static EmitResult Emit(INamedTypeSymbol list, SyntaxNode node, Compilation compilation)
    {
        var diagnostics = new List<Diagnostic>();
        ExportList? model = new ExportCollector(node.GetLocation(), diagnostics).Collect(list);
        string? source = model == null ? null : ListEmitter.Emit(model);
        string? annotations = model == null ? null : AnnotationEmitter.Emit(model, new SummaryComments(compilation));
        return new EmitResult(list.Name, source, annotations, diagnostics);
    }
}

internal sealed class EmitResult : System.IEquatable<EmitResult>
{
    public EmitResult(string listName, string? source, string? annotations, List<Diagnostic> diagnostics)
    {
        HintName = listName + ".LuaExports.g.cs";
        AnnotationHintName = listName + ".LuaAnnotations.g.cs";
        Source = source;
        Annotations = annotations;
        Diagnostics = diagnostics;
    }

    public string HintName { get; }
    public string AnnotationHintName { get; }
    public string? Source { get; }

    /// <summary>The list's Lua annotation file (see <see cref="AnnotationEmitter"/>).</summary>
    public string? Annotations { get; }
    public List<Diagnostic> Diagnostics { get; }

    public bool Equals(EmitResult? other) =>
        other != null && other.HintName == HintName && other.Source == Source && other.Annotations == Annotations && other.Diagnostics.Count == 0 && Diagnostics.Count == 0;

    public override bool Equals(object? obj) => Equals(obj as EmitResult);

    public override int GetHashCode() => (Source ?? HintName).GetHashCode();
}

internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor MemberNotFound = new(
        "PBG001", "Exported member not found", "{0} has no public member {1} that scripts can use", "Pelbrook",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Unsupported = new(
        "PBG002", "Exported member cannot cross to Lua", "{0}.{1} cannot be exported: {2}", "Pelbrook",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor BadList = new(
        "PBG003", "Export list is malformed", "{0}", "Pelbrook", DiagnosticSeverity.Error, isEnabledByDefault: true);
}
