using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Kestrine;

/// <summary>Small services for scripts: conversions, time, lookups, digests, file text and network state.</summary>
public partial class Util
{
    private static readonly System.Random Rng = new();

    /// <summary>A number rounds to the nearest integer (halves to even); a text parses as a signed decimal;
    /// true and false give 1 and 0; nil gives 0.</summary>
    public static int Int(object? o) => checked((int)ToLong(o, int.MinValue, int.MaxValue));

    /// <summary>As <see cref="Int"/> converts, as a 32-bit float rounded to 2 decimal places (halves to even);
    /// a value outside the float range (or not a number) is an error, as it is for <see cref="Int"/>.</summary>
    public static float Float(object? o)
    {
        double value = o switch
        {
            null => 0,
            bool b => b ? 1 : 0,
            string s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
            IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
            _ => throw new InvalidCastException("cannot convert " + o.GetType().Name + " to a float"),
        };
        float single = (float)value;
        if (!float.IsFinite(single))
            throw new OverflowException("value " + value.ToString(CultureInfo.InvariantCulture) + " is outside the float range");
        return (float)Math.Round(single, 2, MidpointRounding.ToEven);
    }

    /// <summary>As <see cref="Int"/> converts, with the 64-bit range.</summary>
    public static long Long(object? o) => ToLong(o, long.MinValue, long.MaxValue);

    private static long ToLong(object? o, long min, long max)
    {
        long value;
        switch (o)
        {
            case null:
                return 0;
            case bool b:
                return b ? 1 : 0;
            case string s:
                value = long.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                break;
            case double or float or decimal:
                double d = Convert.ToDouble(o, CultureInfo.InvariantCulture);
                double r = Math.Round(d, MidpointRounding.ToEven);
                // (double)long.MaxValue is 2^63, one past the range: compare against max + 1.
                if (double.IsNaN(r) || r < min || r >= (double)max + 1)
                    throw new OverflowException("value " + d.ToString(CultureInfo.InvariantCulture) + " is outside the integer range");
                value = (long)r;
                break;
            case IConvertible c:
                value = c.ToInt64(CultureInfo.InvariantCulture);
                break;
            default:
                throw new InvalidCastException("cannot convert " + o.GetType().Name + " to an integer");
        }
        if (value < min || value > max)
            throw new OverflowException("value " + value + " is outside the integer range");
        return value;
    }

    /// <summary>A uniformly distributed float between min and max, both included.</summary>
    public static float Random(float min, float max) =>
        min + (max - min) * (float)(Rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>The part after the last "_", or the whole text.</summary>
    public static string Uid(string uid)
    {
        int at = uid.LastIndexOf('_');
        return at < 0 ? uid : uid.Substring(at + 1);
    }

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetTime() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    public static SceneObject? Child(SceneObject go, string subnode) => Child(go.transform, subnode);

    public static SceneObject? Child(Transform go, string subnode) => go.Find(subnode)?.sceneObject;

    public static SceneObject? Peer(SceneObject go, string subnode) => Peer(go.transform, subnode);

    public static SceneObject? Peer(Transform go, string subnode)
    {
        var parent = go.parent ?? throw new InvalidOperationException(go.name + " has no parent, so it has no peers");
        return parent.Find(subnode)?.sceneObject;
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>MD5 of a file's bytes as 32 lowercase hexadecimal digits.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Destroys every direct child, last to first; they go at the end of the frame.</summary>
    public static void ClearChild(Transform? go)
    {
        if (go == null || go.IsDestroyed)
            return;
        for (int i = go.childCount - 1; i >= 0; i--)
            SceneObject.Destroy(go.GetChild(i).sceneObject);
    }

    /// <summary>The whole file as text (UTF-8; a byte-order mark is honoured).</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    public static bool NetAvailable => Application.networkAccess != NetworkAccess.None;

    public static bool IsWifi => Application.networkAccess == NetworkAccess.LocalNetwork;

    public static bool CheckEnvironment() => true;
}
