using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kestrine;

/// <summary>
/// The text an SDK callback hands to the scripts' callToOvrin: <c>{"code":"&lt;n&gt;","data":"&lt;text&gt;"}</c>,
/// both members JSON strings, in that order and without spaces.
/// </summary>
public static class SdkCallbackText
{
    // The relaxed encoder escapes only what JSON itself requires (quote, backslash, control characters), so
    // Chinese and other non-ASCII data stays readable in the log lines; the text never lands in HTML.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(int code, string? data)
    {
        var buffer = new ArrayBufferWriter<byte>(32 + (data?.Length ?? 0));
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("code", code.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("data", data ?? "");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
