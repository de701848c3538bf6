namespace Kestrine;

/// <summary>One key of a <see cref="HermiteCurve"/>: a value at a time with its in and out slopes.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f);
