using System.Numerics;

namespace Engine;

/// <summary>
/// What scripts do with 4×4 matrices (row-vector convention: a point times the matrix, so <c>Multiply(a, b)</c>
/// applies a first, then b, as the transform matrices are built).
/// </summary>
public static class MatrixMath
{
    public static Matrix4x4 Identity => Matrix4x4.Identity;

    /// <summary>a then b.</summary>
    public static Matrix4x4 Multiply(Matrix4x4 a, Matrix4x4 b) => a * b;

    /// <summary>The inverse; an all-NaN matrix when there is none (a scale of 0), which <see cref="IsInvertible"/> tells first.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m) =>
        Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN,
            float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);

    public static bool IsInvertible(Matrix4x4 m) => Matrix4x4.Invert(m, out _);

    public static Matrix4x4 Transpose(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Scale, then rotation, then translation: the matrix of a transform's local values.</summary>
    public static Matrix4x4 FromParts(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>A point through the matrix (translation included).</summary>
    public static Vector3 TransformPoint(Matrix4x4 m, Vector3 point) => Vector3.Transform(point, m);

    /// <summary>A direction through the matrix (no translation).</summary>
    public static Vector3 TransformDirection(Matrix4x4 m, Vector3 direction) => Vector3.TransformNormal(direction, m);

    /// <summary>The element in row <paramref name="row"/> and column <paramref name="column"/>, both 0 to 3.</summary>
    public static float Element(Matrix4x4 m, int row, int column)
    {
        if ((uint)row > 3 || (uint)column > 3)
            throw new ArgumentOutOfRangeException(nameof(row), "rows and columns run from 0 to 3");
        return m[row, column];
    }

    public static Vector3 TranslationOf(Matrix4x4 m) => m.Translation;
}
