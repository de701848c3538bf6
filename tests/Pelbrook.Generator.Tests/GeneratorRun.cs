/*
 * Compiles a source string in memory, runs the export generator on it and keeps the reports, the
 * generated files by name and the remaining compile errors. All work happens in the constructor,
 * so a test creates an instance and reads its properties.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Pelbrook.Generator;

namespace Pelbrook.Generator.Tests;

/// <summary>Runs the export generator over one small source file, compiled against the binding.</summary>
internal sealed class GeneratorRun
{
    /// <summary>
    /// The .NET host lists the runtime's assemblies in this one string, joined by the platform's
    /// path separator. The binding is added so that fixtures can use its attributes. Being static,
    /// the list is built once for all runs.
    /// </summary>
    private static readonly MetadataReference[] References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Append(typeof(LuaExportListAttribute).Assembly.Location)
        .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
        .ToArray();

    public GeneratorRun(string source)
    {
        // A library needs no entry point, and nullable is on so that fixtures may write types such
        // as Action?.
        var compilation = CSharpCompilation.Create("Fixture",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))], References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // Drivers are immutable: the results are in the one returned by the run, so that one must
        // be kept.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new ExportGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out ImmutableArray<Diagnostic> _);
        GeneratorRunResult result = driver.GetRunResult().Results.Single();
        GeneratorDiagnostics = result.Diagnostics;
        Sources = result.GeneratedSources.ToDictionary(s => s.HintName, s => s.SourceText.ToString());
        // Taken from the updated compilation, which includes the generated files; warnings are
        // left out.
        CompileErrors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
    }

    public ImmutableArray<Diagnostic> GeneratorDiagnostics { get; }
    public Dictionary<string, string> Sources { get; }

    /// <summary>Errors of the fixture compiled together with what the generator made.</summary>
    public ImmutableArray<Diagnostic> CompileErrors { get; }
}
