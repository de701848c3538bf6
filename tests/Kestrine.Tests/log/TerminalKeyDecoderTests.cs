/*
 * Feeds raw terminal bytes to TerminalKeyDecoder and compares the resulting keys, written out as
 * text, with the expected string.
 */
using System.Text;

namespace Kestrine.Tests.Log;

public class TerminalKeyDecoderTests
{
    /// <summary>
    /// Each string is one read. Latin-1 maps characters up to 0xFF to the same byte value, and keys
    /// are drained after each read, so the decoder must carry unfinished characters over itself.
    /// </summary>
    private static string Keys(params string[] reads)
    {
        var decoder = new TerminalKeyDecoder();
        var keys = new StringBuilder();
        foreach (string read in reads)
        {
            decoder.Feed(Encoding.Latin1.GetBytes(read));
            while (decoder.HasKey)
            {
                ConsoleKeyStroke key = decoder.Take();
                keys.Append(key.Kind switch
                {
                    ConsoleKeyKind.Character => key.Char.ToString(),
                    ConsoleKeyKind.Enter => "<enter>",
                    ConsoleKeyKind.Backspace => "<bs>",
                    ConsoleKeyKind.Escape => "<esc>",
                    _ => "<none>",
                });
            }
        }
        return keys.ToString();
    }

    private static string Utf8(string text) => Encoding.Latin1.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// CR LF gives one Enter, an escape sequence gives one key of no kind, and a lone escape byte
    /// gives Escape.
    /// </summary>
    [Theory]
    [InlineData("ab\tc", "ab\tc")]
    [InlineData("a\r\nb\nc\r", "a<enter>b<enter>c<enter>")]
    [InlineData("x\x7f\x08", "x<bs><bs>")]
    [InlineData("\x1b", "<esc>")]
    [InlineData("\x1bx", "<esc>x")]
    [InlineData("\x1b[A\x1b[1;5C\x1bOP\x1b[15~q", "<none><none><none><none>q")]
    [InlineData("\x01", "<none>")]
    public void BytesBecomeKeys(string bytes, string expected) => Assert.Equal(expected, Keys(bytes));

    [Fact]
    public void AUtf8CharacterSplitAcrossReadsIsOneKey()
    {
        // Three bytes plus two: the middle read ends one character and begins the next.
        string bytes = Utf8("中é");
        Assert.Equal("中é", Keys(bytes[..1], bytes[1..4], bytes[4..]));
    }
}
