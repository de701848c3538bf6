using System.Globalization;

namespace Kestrine;

/// <summary>Names of the dated, numbered log files: "log_" + day + "_" + number + ".log".</summary>
public static class LogFileName
{
    public const string DayFormat = "yyyyMMdd";

    public static string Day(DateTime localTime) => localTime.ToString(DayFormat, CultureInfo.InvariantCulture);

    public static string For(string day, int fileNo) => "log_" + day + "_" + fileNo.ToString(CultureInfo.InvariantCulture) + ".log";

    /// <summary>
    /// The number a file name holds for <paramref name="day"/>, or null when the name does not count: it must
    /// have an extension, and the part before it must split at "_" into exactly three parts, the second being
    /// the day and the third a 32-bit integer. The first part and the extension may be anything.
    /// </summary>
    public static int? NumberOf(string fileName, string day)
    {
        int dot = fileName.LastIndexOf('.');
        if (dot < 0)
            return null;
        string[] parts = fileName[..dot].Split('_');
        if (parts.Length != 3 || parts[1] != day)
            return null;
        return int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : null;
    }
}
