namespace Kestrine;

/// <summary>How a <see cref="HermiteCurve"/> continues past its last key.</summary>
public enum CurveWrap
{
    /// <summary>Keeps the last key's value.</summary>
    Clamp,
    /// <summary>Starts over from the first key.</summary>
    Loop,
}
