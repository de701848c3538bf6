/*
 * Finds a symbol's documentation XML and reduces its summary to one line for the Lua annotations.
 * Of asks the symbol first, then looks its documentation id up in the XML file beside the symbol's
 * assembly, and passes what it finds to Plain. FileOf loads such a file at most once per instance
 * and keeps its members by id. A missing symbol, file or summary gives an empty string.
 */
using System.Collections.Generic;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace Pelbrook.Generator;

/// <summary>
/// The summary comment of a symbol as one line of plain text: from the source for the compilation's own
/// symbols, from the documentation file beside the referenced assembly for the others (the compiler hands
/// generators no documentation of references).
/// </summary>
internal sealed class SummaryComments
{
    private static readonly Regex Reference = new("<(?:see|paramref|typeparamref) (?:cref|name|langword)=\"(?:[A-Z]:)?([^\"]*)\"\\s*/>");
    private static readonly Regex Tag = new("<[^>]+>");
    private static readonly Regex Space = new("\\s+");

    private readonly Compilation _compilation;
    private readonly Dictionary<IAssemblySymbol, Dictionary<string, string>> _files = new(SymbolEqualityComparer.Default);

    public SummaryComments(Compilation compilation) => _compilation = compilation;

    public string Of(ISymbol symbol)
    {
        string xml = symbol.GetDocumentationCommentXml() ?? "";
        // A failed lookup sets xml to null, which the next line turns back into an empty string.
        if (xml.Length == 0 && symbol.ContainingAssembly is { } assembly && symbol.GetDocumentationCommentId() is { } id)
            FileOf(assembly).TryGetValue(id, out xml!);
        return Plain(xml ?? "");
    }

    private static string Plain(string xml)
    {
        int start = xml.IndexOf("<summary>", System.StringComparison.Ordinal);
        int end = xml.IndexOf("</summary>", System.StringComparison.Ordinal);
        // A missing end tag gives -1, which is below any valid start, so this test covers it too.
        if (start < 0 || end < start)
            return "";
        string text = xml.Substring(start + 9, end - start - 9);
        // References go first, since Tag would drop them with their names: a see tag with cref
        // "T:A.B" leaves "A.B". Entities are decoded only after the tags are gone, so an escaped
        // "<T>" survives as text.
        text = Reference.Replace(text, m => m.Groups[1].Value);
        text = System.Net.WebUtility.HtmlDecode(Tag.Replace(text, ""));
        return Space.Replace(text, " ").Trim();
    }

#pragma warning disable RS1035 // the documentation file of a reference is read once per build, like a referenced assembly
    private Dictionary<string, string> FileOf(IAssemblySymbol assembly)
    {
        if (_files.TryGetValue(assembly, out Dictionary<string, string>? members))
            return members;
        members = new Dictionary<string, string>();
        // Stored before loading, so an assembly with no file or a damaged one keeps its empty
        // table and is not searched again.
        _files[assembly] = members;
        foreach (MetadataReference reference in _compilation.References)
        {
            if (reference is not PortableExecutableReference { FilePath: { } path }
                || !SymbolEqualityComparer.Default.Equals(_compilation.GetAssemblyOrModuleSymbol(reference), assembly))
                continue;
            string file = System.IO.Path.ChangeExtension(path, ".xml");
            if (!System.IO.File.Exists(file))
                break;
            try
            {
                foreach (XElement member in XDocument.Load(file).Descendants("member"))
                    if (member.Attribute("name")?.Value is { } name)
                        members[name] = member.ToString(SaveOptions.DisableFormatting);
            }
            catch (System.Exception)
            {
                // A damaged documentation file only costs the annotations their comments.
            }
            break;
        }
        return members;
    }
#pragma warning restore RS1035
}
