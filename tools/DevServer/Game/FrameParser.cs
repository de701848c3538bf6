using System.Buffers.Binary;

namespace DevServer.Game;

/// <summary>
/// Cuts a received byte stream into payloads: a signed 16-bit little-endian length, then that many bytes.
/// Bytes may arrive in any pieces; a zero-length frame is skipped; a negative length is a broken stream.
/// </summary>
public sealed class FrameParser
{
    private readonly byte[] _header = new byte[2];
    private int _headerHave;
    private byte[]? _body;
    private int _bodyHave;

    /// <summary>Feeds received bytes; calls <paramref name="onPayload"/> for each complete payload in order.</summary>
    public void Feed(ReadOnlySpan<byte> bytes, Action<byte[]> onPayload)
    {
        while (bytes.Length > 0)
        {
            if (_body == null)
            {
                int take = Math.Min(2 - _headerHave, bytes.Length);
                bytes[..take].CopyTo(_header.AsSpan(_headerHave));
                _headerHave += take;
                bytes = bytes[take..];
                if (_headerHave < 2)
                    return;
                _headerHave = 0;
                short length = BinaryPrimitives.ReadInt16LittleEndian(_header);
                if (length < 0)
                    throw new InvalidDataException($"a frame header with the negative length {length}");
                if (length == 0)
                    continue;
                _body = new byte[length];
                _bodyHave = 0;
            }
            int part = Math.Min(_body.Length - _bodyHave, bytes.Length);
            bytes[..part].CopyTo(_body.AsSpan(_bodyHave));
            _bodyHave += part;
            bytes = bytes[part..];
            if (_bodyHave == _body.Length)
            {
                byte[] done = _body;
                _body = null;
                onPayload(done);
            }
        }
    }
}
