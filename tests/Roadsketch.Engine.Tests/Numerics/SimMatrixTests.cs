/*
 * Checks SimMatrix under the row-vector convention: a point multiplies from the left, the left
 * factor of a product acts first, and the shift sits in the fourth row. Pose builds scaled, turned
 * and shifted inputs; ExactProduct gives the reference in double, in the same row-by-row order
 * that Element reads, so one index compares both. Inverses are checked by mapping a point there
 * and back or by multiplying to the identity. The tests share no changing state.
 */
using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine.Tests.Numerics;

/// <summary>
/// The processor-independent matrix operations against the same products worked out in double (each of ours is a
/// handful of float roundings away from it), the inverse of a transform's chain of scales, turns and shifts, and a
/// matrix that cannot be inverted.
/// </summary>
public class SimMatrixTests
{
    /// <summary>
    /// Scale x and y, degrees, then the shift. A negative scale mirrors, which can still be
    /// inverted; a zero scale would fail the InvertAffine assertion, so it has its own test.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Poses => new()
    {
        { 1f, 1f, 0f, 0f, 0f, 0f },
        { 2f, 0.5f, 30f, 12.5f, -3f, 1f },
        { -1f, 3f, 179f, 1e4f, 2e3f, -5f },
        { 0.01f, 100f, -91.5f, -0.125f, 7f, 0f },
    };

    /// <summary>
    /// The shift is written in after scale and turn are multiplied, so neither acts on it: a shift
    /// of 12.5 stays 12.5 under a scale of 2.
    /// </summary>
    private static Matrix4x4 Pose(float sx, float sy, float degrees, float x, float y, float z)
    {
        var m = SimMatrix.Multiply(Matrix4x4.CreateScale(sx, sy, 1f), Matrix4x4.CreateFromQuaternion(Angles.FromZ(degrees)));
        m.M41 = x;
        m.M42 = y;
        m.M43 = z;
        return m;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_chain_of_poses_maps_points_as_the_exact_product_does_and_its_inverse_maps_them_back(
        float sx, float sy, float degrees, float x, float y, float z)
    {
        var parent = Pose(1.5f, 1.5f, -20f, 3f, 4f, 0f);
        var child = Pose(sx, sy, degrees, x, y, z);
        var chain = SimMatrix.Multiply(child, parent);
        var exact = ExactProduct(child, parent);
        // The allowance is absolute near zero and relative for large elements: an element near 15
        // 000 may be off by about 0.015, one near 0 by 0.000001.
        for (int i = 0; i < 16; i++)
            Assert.True(Math.Abs(Element(chain, i) - exact[i]) <= 1e-6 * (1 + Math.Abs(exact[i])), $"element {i}");

        var point = new Vector3(0.75f, -2.5f, 0f);
        var through = SimMatrix.TransformPoint(point, chain);
        Assert.Equal(Vector3.Transform(point, chain).X, through.X, 1e-3f);
        Assert.Equal(Vector3.Transform(point, chain).Y, through.Y, 1e-3f);
        Assert.True(SimMatrix.InvertAffine(chain, out var inverse));
        var back = SimMatrix.TransformPoint(through, inverse);
        Assert.Equal(point.X, back.X, 1e-3f);
        Assert.Equal(point.Y, back.Y, 1e-3f);
    }

    /// <summary>Matrices with every element set (and, for the inverse, any affine one): no term of a product, a point
    /// or an inverse is left out or given the wrong sign.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Full_matrices_multiply_map_points_and_invert_as_exact_arithmetic_does(int seed)
    {
        // A fixed seed repeats the same matrices on each run, so a failure can be reproduced.
        var random = new Random(seed);
        Matrix4x4 Full()
        {
            var m = new Matrix4x4();
            for (int i = 0; i < 16; i++) m[i / 4, i % 4] = (float)(random.NextDouble() * 4 - 2);
            return m;
        }
        Matrix4x4 a = Full(), b = Full();
        var product = SimMatrix.Multiply(a, b);
        var exact = ExactProduct(a, b);
        for (int i = 0; i < 16; i++)
            Assert.True(Math.Abs(Element(product, i) - exact[i]) <= 1e-5, $"element {i}: {Element(product, i)} against {exact[i]}");

        // A last column of 0, 0, 0, 1 makes the matrix affine, leaving w at 1 for a mapped point.
        var affine = a;
        affine.M14 = affine.M24 = affine.M34 = 0f;
        affine.M44 = 1f;
        var point = new Vector3(0.5f, -1.25f, 2f);
        var through = SimMatrix.TransformPoint(point, affine);
        for (int j = 0; j < 3; j++)
        {
            // The casts make the products run in double; the fourth row is added unscaled because
            // the point's w is 1.
            double want = point.X * (double)affine[0, j] + point.Y * (double)affine[1, j] + point.Z * (double)affine[2, j] + affine[3, j];
            Assert.True(Math.Abs(through[j] - want) <= 1e-5, $"coordinate {j}");
        }
        Assert.True(SimMatrix.InvertAffine(affine, out var inverse));
        // Indices 0, 5, 10 and 15 are the diagonal, hence i % 5.
        var identity = ExactProduct(affine, inverse);
        for (int i = 0; i < 16; i++)
            Assert.True(Math.Abs(identity[i] - (i % 5 == 0 ? 1 : 0)) <= 1e-4, $"a times its inverse, element {i}: {identity[i]}");
    }

    [Fact]
    public void A_matrix_with_a_zero_scale_has_no_inverse_and_gives_nans()
    {
        // The out matrix is filled even on failure; M11 samples its linear part and M42 its shift.
        Assert.False(SimMatrix.InvertAffine(Pose(0f, 1f, 10f, 1f, 2f, 0f), out var inverse));
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M42));
    }

    [Fact]
    public void Lerp_gives_its_ends_exactly_and_the_middle_between()
    {
        var a = new Vector3(0.1f, -7.3f, 3f);
        var b = new Vector3(1e3f, 0.3f, -2f);
        // The ends are compared without a tolerance, which a + (b - a) * t can miss by a rounding
        // at t = 1.
        Assert.Equal(a, SimMatrix.Lerp(a, b, 0f));
        Assert.Equal(b, SimMatrix.Lerp(a, b, 1f));
        Assert.Equal(new Vector3(500.05f, -3.5f, 0.5f), SimMatrix.Lerp(a, b, 0.5f));
    }

    [Fact]
    public void A_point_through_a_two_d_matrix_is_turned_scaled_and_shifted()
    {
        // x = 1 * 0 + (-2) * (-2) + 10 = 14 and y = 1 * 2 + (-2) * 0.5 + 20 = 21.
        var m = new Matrix3x2(0f, 2f, -2f, 0.5f, 10f, 20f);
        Assert.Equal(new Vector2(14f, 21f), SimMatrix.TransformPoint(new Vector2(1f, -2f), m));
    }

    private static float Element(Matrix4x4 m, int i) => m[i / 4, i % 4];

    /// <summary>
    /// The product of two floats fits a double exactly, so just the additions can round.
    /// </summary>
    private static double[] ExactProduct(Matrix4x4 a, Matrix4x4 b)
    {
        var r = new double[16];
        for (int i = 0; i < 4; i++)
        for (int j = 0; j < 4; j++)
        {
            double sum = 0;
            for (int k = 0; k < 4; k++) sum += (double)a[i, k] * b[k, j];
            r[i * 4 + j] = sum;
        }
        return r;
    }
}
