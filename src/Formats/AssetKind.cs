namespace Kestrine.Formats;

/// <summary>What an entry of an asset bundle holds, and so what loading it returns.</summary>
public enum AssetKind : byte
{
    /// <summary>A PNG or JPEG picture; loads as a <see cref="Texture2D"/>.</summary>
    Texture = 1,

    /// <summary>UTF-8 text; loads as a string.</summary>
    Text = 2,

    /// <summary>An object template in the package's template JSON; loads as an inactive original.</summary>
    Template = 3,

    /// <summary>Any other bytes; load as a byte array.</summary>
    Bytes = 4,
}
