/*
 * Feeds the generator export lists with one problem each and checks the id, text and place of the
 * report. The lists are appended to a shared source, Host, whose Crate class has one plain field
 * beside members that have no Lua form. A member named in a list is reported when it cannot be
 * exported, but an export of the whole class leaves such members out silently.
 */
using Microsoft.CodeAnalysis;

namespace Pelbrook.Generator.Tests;

/// <summary>What the generator reports at an export list it cannot turn into a registration, one small list each.</summary>
public sealed class DiagnosticTests
{
    /// <summary>
    /// Members that cannot cross differ in their reason, so a row can name one and get one message.
    /// The size field is the exception and proves in the last test that the rest of the class is
    /// still exported.
    /// </summary>
    private const string Host = """
        using System;
        using Pelbrook;

        public class Crate
        {
            public int size;
            public int? maybe;
            public event Action? Opened;
            public T Make<T>() => default!;
            public void Swap(ref int a) { }
            public int this[int row, int column] => row + column;
        }

        public delegate void ByRef(ref int x);
        public delegate int FourArgs(int a, int b, int c, int d);
        public class NotADelegate { }
        """;

    /// <summary>
    /// Rows hold the list entry, the id and the full message. PBG001 stands for a name that is not
    /// found, PBG002 for something found that has no Lua form, and PBG003 for a type that cannot
    /// serve in its role.
    /// </summary>
    public static TheoryData<string, string, string> Lists() => new()
    {
        { """[LuaClass(typeof(Crate), Members = new[] { "missing" })]""", "PBG001", "Crate has no public member missing that scripts can use" },
        { """[LuaClass(typeof(Crate), Members = new[] { "maybe" })]""", "PBG002", "Crate.maybe cannot be exported: its type int? has no Lua form" },
        { """[LuaClass(typeof(Crate), Members = new[] { "Opened" })]""", "PBG002", "Crate.Opened cannot be exported: events are not exported; export a callback property instead" },
        { """[LuaClass(typeof(Crate), Members = new[] { "Make" })]""", "PBG002", "Crate.Make cannot be exported: it is generic" },
        { """[LuaClass(typeof(Crate), Members = new[] { "Swap" })]""", "PBG002", "Crate.Swap cannot be exported: parameter a is passed by reference" },
        { """[LuaClass(typeof(Crate), Members = new[] { "Item" })]""", "PBG002", "Crate.Item cannot be exported: only indexers with one plain parameter are exported" },
        { """[LuaCallback(typeof(ByRef))]""", "PBG002", "ByRef.x cannot be exported: callback parameters cannot be passed by reference" },
        { """[LuaCallback(typeof(FourArgs))]""", "PBG002", "FourArgs.Invoke cannot be exported: callback kinds take at most 3 arguments" },
        { """[LuaCallback(typeof(NotADelegate))]""", "PBG003", "NotADelegate is not a delegate type and cannot be a callback kind" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_entry_that_cannot_cross_is_reported_at_the_list(string entry, string id, string message)
    {
        var run = new GeneratorRun(Host + "\n[LuaExportList]\n" + entry + "\npublic static partial class Exports { }\n");
        // Single also fails when the same entry is reported twice.
        Diagnostic d = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal((id, message), (d.Id, d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)));
        // The reported span must contain the list class's name, so the user is led to the list and
        // not to the member in Crate.
        Assert.Contains("Exports", d.Location.SourceTree!.GetText().ToString(d.Location.SourceSpan));
    }

    [Fact]
    public void A_nested_list_is_reported_and_generates_nothing()
    {
        // Host ends without a line break, so Outer starts right after its last brace, which C#
        // accepts.
        var run = new GeneratorRun(Host + """
            public static partial class Outer
            {
                [LuaExportList]
                [LuaClass(typeof(Crate))]
                public static partial class Exports { }
            }
            """);
        Diagnostic d = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal(("PBG003", "Exports: an export list must not be nested in another type"),
            (d.Id, d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)));
        // The entry in the list is valid by itself, so the nesting alone must stop all output.
        Assert.Empty(run.Sources);
    }

    [Fact]
    public void An_all_public_export_skips_what_cannot_cross_without_a_report_and_compiles()
    {
        // Without a Members array the public members of Crate are taken as a whole. Compiling the
        // result matters here, because a skipped member that left a trace in the generated code
        // would show up as an error.
        var run = new GeneratorRun(Host + "\n[LuaExportList]\n[LuaClass(typeof(Crate))]\n[LuaCallback(typeof(Action<int>))]\npublic static partial class Exports { }\n");
        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompileErrors);
        string source = run.Sources["Exports.LuaExports.g.cs"];
        Assert.Contains("c0.Property(\"size\"", source);
        // These are plain text searches over the whole generated file, so a new Host member whose
        // name contains one of these words would break them.
        Assert.DoesNotContain("maybe", source);
        Assert.DoesNotContain("Make", source);
    }
}
