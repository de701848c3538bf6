namespace DevServer.Downloads;

/// <summary>A fault a download request asks for with its "fault" query parameter.</summary>
public enum DownloadFault
{
    None,
    /// <summary>"404": answer 404 even when the file exists.</summary>
    NotFound,
    /// <summary>"trailer": the trailer's length field is one more than the file's length.</summary>
    WrongTrailer,
    /// <summary>"cut": state the full length, send half of the body, then drop the connection.</summary>
    CutBody,
    /// <summary>"stall": send half of the body, then send nothing until the stall time is over, then drop.</summary>
    Stall,
    /// <summary>"nolength": send the body chunked, without a stated length.</summary>
    NoLength,
}

public static class DownloadFaults
{
    public static bool TryParse(string? text, out DownloadFault fault)
    {
        fault = text switch
        {
            null or "" => DownloadFault.None,
            "404" => DownloadFault.NotFound,
            "trailer" => DownloadFault.WrongTrailer,
            "cut" => DownloadFault.CutBody,
            "stall" => DownloadFault.Stall,
            "nolength" => DownloadFault.NoLength,
            _ => (DownloadFault)(-1),
        };
        return Enum.IsDefined(fault);
    }
}
