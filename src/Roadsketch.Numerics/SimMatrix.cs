using System.Numerics;

namespace Roadsketch.Numerics;

/// <summary>
/// The matrix and vector operations of System.Numerics whose results depend on the processor, done the same way
/// everywhere. System.Numerics computes matrix products, points through a matrix and interpolations with
/// multiply-adds that are fused where the processor can (x64 with FMA, arm64) and rounded twice where it cannot (an
/// x64 without AVX2), so the last bits differ between machines. These are plain float multiplications and additions
/// in a fixed order, which the compiler never fuses. (System.Numerics' quaternion products, normalisations, dot
/// products and lengths give the same bits on every processor and need nothing here.)
/// </summary>
public static class SimMatrix
{
    /// <summary><paramref name="a"/> then <paramref name="b"/> (row vectors, as System.Numerics: a * b).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>The point <paramref name="v"/> through the affine matrix <paramref name="m"/> (as
    /// Vector3.Transform(v, m)).</summary>
    public static Vector3 TransformPoint(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>The point <paramref name="v"/> through <paramref name="m"/> (as Vector2.Transform(v, m)).</summary>
    public static Vector2 TransformPoint(Vector2 v, in Matrix3x2 m) => new(
        v.X * m.M11 + v.Y * m.M21 + m.M31,
        v.X * m.M12 + v.Y * m.M22 + m.M32);

    /// <summary>The inverse of an affine matrix (last column 0, 0, 0, 1: scale, turn and shift), through its 3x3
    /// part's adjugate; false, with the inverse all NaN, when the 3x3 part cannot be inverted.</summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (det == 0f || !float.IsFinite(det))
        {
            inverse = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float k = 1f / det;
        float i11 = c11 * k, i21 = c12 * k, i31 = c13 * k;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * k;
        float i22 = (m.M11 * m.M33 - m.M13 * m.M31) * k;
        float i32 = (m.M12 * m.M31 - m.M11 * m.M32) * k;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * k;
        float i23 = (m.M13 * m.M21 - m.M11 * m.M23) * k;
        float i33 = (m.M11 * m.M22 - m.M12 * m.M21) * k;
        // The shift undone: -(t R^-1), t the matrix's last row.
        float x = m.M41, y = m.M42, z = m.M43;
        inverse = new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            -(x * i11 + y * i21 + z * i31), -(x * i12 + y * i22 + z * i32), -(x * i13 + y * i23 + z * i33), 1f);
        return true;
    }

    /// <summary><paramref name="a"/> (1 - <paramref name="t"/>) + <paramref name="b"/> <paramref name="t"/>, each
    /// coordinate alone, as System.Numerics words it: exactly a at t = 0 and exactly b at t = 1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float s = 1f - t;
        return new Vector3(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t);
    }
}
