/*
 * Turns symbols and constant values into C# source text, and reads named attribute arguments back
 * as plain strings. The spelling does not depend on the culture of the machine that runs the
 * build.
 */
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Pelbrook.Generator;

/// <summary>How names and constant values are spelled in generated C#.</summary>
internal static class Literals
{
    /// <summary>
    /// Adds the quotes and escapes, so a quote or backslash in the text cannot end the literal
    /// early.
    /// </summary>
    public static string Lit(string s) => SymbolDisplay.FormatLiteral(s, quote: true);

    /// <summary>
    /// Boolean.ToString would give True, which is not a C# keyword.
    /// </summary>
    public static string Bool(bool b) => b ? "true" : "false";

    public static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Names carry the global:: prefix, so they resolve whatever usings or namespaces surround the
    /// generated code.
    /// </summary>
    public static string Full(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>
    /// Spells a value as a double expression: 'A' gives (double)65, true gives 1.0 and 0.5f gives
    /// (double)0.5f. The NaN and infinity arms must stay above the general double arm, whose text
    /// plus d would not be a literal for them.
    /// </summary>
    public static string Number(object? value) => value switch
    {
        double d when double.IsNaN(d) => "double.NaN",
        double d when double.IsPositiveInfinity(d) => "double.PositiveInfinity",
        double d when double.IsNegativeInfinity(d) => "double.NegativeInfinity",
        float f when float.IsNaN(f) => "double.NaN",
        double d => "(double)" + d.ToString("R", CultureInfo.InvariantCulture) + "d",
        float f => "(double)" + f.ToString("R", CultureInfo.InvariantCulture) + "f",
        char ch => "(double)" + ((int)ch).ToString(CultureInfo.InvariantCulture),
        bool b => b ? "1.0" : "0.0",
        null => "0.0",
        _ => "(double)" + System.Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    /// <summary>A constant of an exported class: booleans and texts keep their Lua type, the rest are numbers.</summary>
    public static string Constant(object? value) => value switch
    {
        bool b => Bool(b),
        string s => Lit(s),
        null => "(string)null",
        _ => Number(value),
    };

    /// <summary>
    /// Replaces each character other than a letter, digit or underscore: List&lt;int&gt; becomes
    /// List_int_. Different inputs can give the same result, and a leading digit is kept.
    /// </summary>
    public static string Identifier(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char ch in s)
            b.Append(char.IsLetterOrDigit(ch) || ch == '_' ? ch : '_');
        return b.ToString();
    }

    /// <summary>
    /// Null means unset or not a string, so callers add their default with ??.
    /// </summary>
    public static string? Named(AttributeData a, string name)
    {
        foreach (var pair in a.NamedArguments)
        {
            if (pair.Key == name)
                return pair.Value.Value as string;
        }
        return null;
    }

    /// <summary>
    /// Null means unset, which callers tell apart from an empty array; an element that is not a
    /// string becomes empty text.
    /// </summary>
    public static string[]? NamedArray(AttributeData a, string name)
    {
        foreach (var pair in a.NamedArguments)
        {
            if (pair.Key == name && pair.Value.Kind == TypedConstantKind.Array && !pair.Value.IsNull)
                return pair.Value.Values.Select(v => v.Value as string ?? "").ToArray();
        }
        return null;
    }
}
