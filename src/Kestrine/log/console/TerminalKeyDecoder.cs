using System.Text;

namespace Kestrine;

/// <summary>
/// Turns the bytes a terminal sends into keys: UTF-8 characters, Enter (CR or LF, a CR LF pair counting once),
/// Backspace (DEL or BS), Escape (a lone ESC) and the escape sequences of arrows and function keys, which carry
/// no character. Bytes may arrive split across reads; an escape sequence is expected within one read.
/// </summary>
public sealed class TerminalKeyDecoder
{
    private readonly Queue<ConsoleKeyStroke> _keys = new();
    private readonly Decoder _utf8 = new UTF8Encoding(false, throwOnInvalidBytes: false).GetDecoder();
    private readonly char[] _chars = new char[2];
    private bool _lastWasCarriageReturn;

    public bool HasKey => _keys.Count > 0;

    public ConsoleKeyStroke Take() => _keys.Dequeue();

    public void Feed(ReadOnlySpan<byte> bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            byte b = bytes[i];
            bool carriageReturn = false;
            if (b == 0x1B)
                i = EscapeSequence(bytes, i);
            else if (b < 0x80)
            {
                i++;
                _utf8.Reset();
                if (b == '\r')
                {
                    Add(new ConsoleKeyStroke(ConsoleKeyKind.Enter));
                    carriageReturn = true;
                }
                else if (b == '\n')
                {
                    if (!_lastWasCarriageReturn)
                        Add(new ConsoleKeyStroke(ConsoleKeyKind.Enter));
                }
                else if (b is 0x7F or 0x08)
                    Add(new ConsoleKeyStroke(ConsoleKeyKind.Backspace));
                else if (b == '\t' || b >= 0x20)
                    Add(ConsoleKeyStroke.Of((char)b));
                else
                    Add(new ConsoleKeyStroke(ConsoleKeyKind.None));
            }
            else
            {
                int n = _utf8.GetChars(bytes.Slice(i, 1), _chars, flush: false);
                for (int c = 0; c < n; c++)
                {
                    if (_chars[c] != '\uFFFD')
                        Add(ConsoleKeyStroke.Of(_chars[c]));
                }
                i++;
            }
            _lastWasCarriageReturn = carriageReturn;
        }
    }

    private void Add(ConsoleKeyStroke key) => _keys.Enqueue(key);

    // ESC alone is Escape; ESC [ ... final and ESC O x are keys without a character; ESC then anything else
    // (Alt with a key) is Escape followed by that key.
    private int EscapeSequence(ReadOnlySpan<byte> bytes, int at)
    {
        int i = at + 1;
        if (i < bytes.Length && bytes[i] == '[')
        {
            i++;
            while (i < bytes.Length && bytes[i] is >= 0x20 and <= 0x3F)
                i++;
            if (i < bytes.Length && bytes[i] is >= 0x40 and <= 0x7E)
                i++;
            Add(new ConsoleKeyStroke(ConsoleKeyKind.None));
            return i;
        }
        if (i < bytes.Length && bytes[i] == 'O')
        {
            Add(new ConsoleKeyStroke(ConsoleKeyKind.None));
            return Math.Min(i + 2, bytes.Length);
        }
        Add(new ConsoleKeyStroke(ConsoleKeyKind.Escape));
        return i;
    }
}
