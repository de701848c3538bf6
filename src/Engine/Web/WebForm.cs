using System.Net.Http;

namespace Engine;

/// <summary>
/// Fields and files to post: sent URL-encoded while it holds only fields, as multipart form data once it holds a
/// file. Scripts pass a file's bytes as a string.
/// </summary>
public sealed class WebForm
{
    private readonly List<(string Name, string Value)> _fields = new();
    private readonly List<(string Field, byte[] Data, string FileName, string MimeType)> _files = new();

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add((name, value ?? ""));
    }

    public void AddFile(string field, byte[] data, string fileName, string mimeType)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        ArgumentNullException.ThrowIfNull(data);
        _files.Add((field, data, string.IsNullOrEmpty(fileName) ? field : fileName, string.IsNullOrEmpty(mimeType) ? "application/octet-stream" : mimeType));
    }

    public int fieldCount => _fields.Count;

    public int fileCount => _files.Count;

    internal HttpContent ToContent()
    {
        if (_files.Count == 0)
            return new FormUrlEncodedContent(_fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in _fields)
            multipart.Add(new StringContent(value), name);
        foreach (var (field, data, fileName, mimeType) in _files)
        {
            var part = new ByteArrayContent(data);
            part.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(mimeType);
            multipart.Add(part, field, fileName);
        }
        return multipart;
    }
}
