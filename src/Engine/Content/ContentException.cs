namespace Engine;

/// <summary>A scene or template file that can't be used: names the file, the object and the reason.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string objectPath, string reason, Exception? inner = null)
        : base(Compose(file, objectPath, reason), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>The object's path inside the file ("Canvas/loadingView/bgImg"), or "" for the file as a whole.</summary>
    public string ObjectPath { get; }

    public string Reason { get; }

    private static string Compose(string file, string objectPath, string reason) =>
        objectPath.Length == 0 ? file + ": " + reason : file + ": object '" + objectPath + "': " + reason;
}
