/*
 * Checks the arithmetic behind drawing a sprite: the parallax shift, the matrix that places it,
 * and the triangles that fill a polygon. The parallax and triangulation tests call static
 * functions directly, while the other two need a small runtime to own a SpriteRenderer.
 * Triangulations are judged by index count and total area, so the tests do not depend on which
 * diagonals are chosen.
 */
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Rendering;

public class SpriteGeometryTests
{
    [Theory]
    [InlineData(0f, 10f, 2f)]
    [InlineData(1f, 110f, 52f)]
    [InlineData(0.7f, 80f, 37f)]
    public void Parallax_adds_the_camera_position_times_the_factor(float parallax, float x, float y)
    {
        // With factor 0.7 the result is 10 + 0.7 × 100 = 80 and 2 + 0.7 × 50 = 37. Factor 0 leaves
        // the sprite in place and factor 1 moves it along with the camera.
        var drawn = SpriteRenderer.ParallaxPosition(new Vector3(10, 2, 0), new Vector3(100, 50, -10), parallax);
        Assert.Equal(x, drawn.X, 4);
        Assert.Equal(y, drawn.Y, 4);
    }

    [Fact]
    public void Draw_matrix_combines_offset_world_transform_and_parallax()
    {
        SpriteRenderer? sprite = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "s", (r, s) =>
        {
            var hills = r.CreateObject("hills", s);
            hills.Transform.Position = new Vector3(5, 1, 0);
            hills.Transform.LocalScale = new Vector3(2, 2, 1);
            sprite = hills.AddComponent<SpriteRenderer>();
            // The offset has to be applied before the scale, which doubles it. Added after the
            // scale, it would put the checked point at x = 16 instead of 17.
            sprite.Offset = new Vector2(1, 0);
            sprite.Parallax = 0.5f;
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        var m = sprite!.GetDrawMatrix(new Vector3(20, 4, 0));
        // Local (0,1) + offset (1,0) → scaled (2,2) → at (5,1) → (7,3); half the camera (10,2) → (17,5).
        Assert.Equal(new Vector2(17, 5), Vector2.Transform(new Vector2(0, 1), m));
    }

    /// <summary>
    /// Adds up half the absolute cross product of each index triple, so winding does not matter.
    /// Overlapping triangles add up instead of cancelling out, which makes the total too large. For
    /// (0,0), (3,0), (3,1) it adds 1.5.
    /// </summary>
    private static float Area(Vector2[] p, ReadOnlySpan<int> tris)
    {
        float sum = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = p[tris[i]];
            var b = p[tris[i + 1]];
            var c = p[tris[i + 2]];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    public static TheoryData<Vector2[]> Polygons() => new()
    {
        // An L (concave), counter-clockwise and clockwise.
        new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) },
        new Vector2[] { new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0) },
        // A car-like outline with a notch for the cabin.
        new Vector2[] { new(-2, 0), new(2, 0), new(2, 0.8f), new(0.8f, 0.8f), new(0.4f, 1.5f), new(-1, 1.5f), new(-1.3f, 0.8f), new(-2, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Concave_polygons_triangulate_into_their_exact_area(Vector2[] polygon)
    {
        var tris = Triangulator.Triangulate(polygon);
        // A simple polygon with n corners splits into n - 2 triangles, so the six corners of the L
        // give 12 indices.
        Assert.Equal((polygon.Length - 2) * 3, tris.Length);
        // The signed area changes sign with the winding, and the data holds both directions, hence
        // the absolute value.
        Assert.Equal(MathF.Abs(Triangulator.SignedArea(polygon)), Area(polygon, tris), 3);
    }

    [Fact]
    public void Polygon_triangles_are_cached_per_points_array()
    {
        var rt = new Runtime(new CodeSceneSource().Add(0, "s", (r, s) => { }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        var sprite = rt.CreateObject("p").AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Polygon;
        sprite.Points = new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var first = sprite.PolygonTriangles.ToArray();
        Assert.Equal(6, first.Length);
        sprite.Points = new Vector2[] { new(0, 0), new(1, 0), new(0, 1) };
        // A new array must replace the cached triangles: three corners give 3 indices, where a
        // stale result would still have 6.
        Assert.Equal(3, sprite.PolygonTriangles.Length);
    }
}
