using System.Text;

namespace Pelbrook.Generator;

/// <summary>Writes C# source line by line at an indentation depth kept by the writer (four spaces a level).</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder _text = new();
    private int _depth;

    public CodeWriter(int depth = 0)
    {
        _depth = depth;
    }

    public CodeWriter Line(string text)
    {
        _text.Append(' ', _depth * 4).AppendLine(text);
        return this;
    }

    public CodeWriter Blank()
    {
        _text.AppendLine();
        return this;
    }

    /// <summary>Writes <paramref name="header"/> (if any) and an opening brace, and indents what follows.</summary>
    public CodeWriter Open(string? header = null)
    {
        if (header != null)
            Line(header);
        Line("{");
        _depth++;
        return this;
    }

    /// <summary>Outdents and writes the closing brace (with <paramref name="brace"/>, "};" say).</summary>
    public CodeWriter Close(string brace = "}")
    {
        _depth--;
        return Line(brace);
    }

    /// <summary>Writes <paramref name="header"/> and <paramref name="body"/> one level deeper (a braceless if or for).</summary>
    public CodeWriter Nested(string header, string body)
    {
        Line(header);
        _depth++;
        Line(body);
        _depth--;
        return this;
    }

    public CodeWriter Append(CodeWriter other)
    {
        _text.Append(other._text);
        return this;
    }

    public override string ToString() => _text.ToString();
}
