using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.UI;

public class UiLayoutTests
{
    private static (Runtime Rt, GameObject Box) Boot(Action<UiRect> setup, Vector3? scale = null, UiRect? parentRect = null)
    {
        GameObject? box = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "ui", (r, s) =>
        {
            var canvas = r.CreateObject("canvas", s);
            canvas.AddComponent<Canvas>();
            var panel = r.CreateObject("panel", canvas.Transform);
            var pr = panel.AddComponent<UiRect>();
            pr.Stretch = true;
            box = r.CreateObject("box", panel.Transform);
            setup(box.AddComponent<UiRect>());
            if (scale is { } k) box.Transform.LocalScale = k;
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        return (rt, box!);
    }

    public static TheoryData<int, int, float[], float[]> Cases() => new()
    {
        // window w, h | anchor x, y | pivot x, y | position x, y | size w, h | scale | expected min x, y, max x, y
        // A 16:9 window the size of the reference: pixels are reference pixels.
        { 1280, 720, new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 1 }, new float[] { 540, 310, 740, 410 } },
        { 1280, 720, new float[] { 0f, 0f, 0f, 0f, 20, 10, 200, 100, 1 }, new float[] { 20, 10, 220, 110 } },
        { 1280, 720, new float[] { 1f, 1f, 1f, 1f, -20, -10, 200, 100, 1 }, new float[] { 1060, 610, 1260, 710 } },
        // Scaled about its pivot: a centred button grows both ways, a corner-pivoted one away from its corner.
        { 1280, 720, new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 1.5f }, new float[] { 490, 285, 790, 435 } },
        { 1280, 720, new float[] { 0f, 0f, 0f, 0f, 0, 0, 200, 100, 2f }, new float[] { 0, 0, 400, 200 } },
        // Half-size window: everything halves.
        { 640, 360, new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 1 }, new float[] { 270, 155, 370, 205 } },
        { 640, 360, new float[] { 1f, 0f, 1f, 0f, -20, 10, 200, 100, 1 }, new float[] { 530, 5, 630, 55 } },
        // A wider window keeps the scale of its height; the right edge follows the window's own edge.
        { 1920, 720, new float[] { 1f, 1f, 1f, 1f, 0, 0, 200, 100, 1 }, new float[] { 1720, 620, 1920, 720 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_on_screen_follows_anchor_pivot_scale_and_window(int w, int h, float[] rect, float[] expected)
    {
        float ax = rect[0], ay = rect[1], px = rect[2], py = rect[3], x = rect[4], y = rect[5];
        float sw = rect[6], sh = rect[7], scale = rect[8];
        float minX = expected[0], minY = expected[1], maxX = expected[2], maxY = expected[3];
        var (rt, box) = Boot(r =>
        {
            r.Anchor = new Vector2(ax, ay);
            r.Pivot = new Vector2(px, py);
            r.Position = new Vector2(x, y);
            r.Size = new Vector2(sw, sh);
        }, new Vector3(scale, scale, 1f));
        rt.ScreenWidth = w;
        rt.ScreenHeight = h;
        rt.Ui.Layout.Refresh();
        var (min, max) = rt.Ui.Layout.ScreenBounds(box);
        Assert.Equal(minX, min.X, 2);
        Assert.Equal(minY, min.Y, 2);
        Assert.Equal(maxX, max.X, 2);
        Assert.Equal(maxY, max.Y, 2);
    }

    [Fact]
    public void Children_lay_out_inside_a_scaled_parent_and_world_positions_are_canvas_pixels()
    {
        GameObject? child = null, parent = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "ui", (r, s) =>
        {
            var canvas = r.CreateObject("canvas", s);
            canvas.AddComponent<Canvas>();
            parent = r.CreateObject("parent", canvas.Transform);
            var pr = parent.AddComponent<UiRect>();
            pr.Size = new Vector2(400, 200);
            parent.Transform.LocalScale = new Vector3(2, 2, 1);
            child = r.CreateObject("child", parent.Transform);
            var cr = child.AddComponent<UiRect>();
            cr.Anchor = new Vector2(1, 1);
            cr.Pivot = new Vector2(1, 1);
            cr.Size = new Vector2(50, 20);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Ui.Layout.Refresh();
        // Parent spans 240..1040 x 160..560 on screen (400x200 doubled about the centre); the child sits in its
        // bottom-right corner, doubled too.
        var (min, max) = rt.Ui.Layout.ScreenBounds(child!);
        Assert.Equal(new Vector2(940, 520), min);
        Assert.Equal(new Vector2(1040, 560), max);
        // The layout keeps transforms on the pivots: the centre of the screen, and the corner via the parent's scale.
        Assert.Equal(new Vector3(640, 360, 0), parent!.Transform.Position);
        Assert.Equal(new Vector3(1040, 560, 0), child!.Transform.Position);
    }
}
