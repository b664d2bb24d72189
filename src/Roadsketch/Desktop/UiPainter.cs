/*
 * Paints one UI frame by walking the layout's nodes in array order, so a later node covers an
 * earlier one. Shapes go through the shared ShapeBatch as points that are cleared, added,
 * optionally clipped, then filled or stroked, while text goes straight to Raylib. Because these
 * are two separate queues, Draw flushes the batch before each text and each change of scissor, and
 * again at the end. The Draw helpers work in a node's own units and pass its ToScreen transform
 * along, except DrawText, which works in window pixels.
 */
using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;
using Color = Roadsketch.Engine.Color;
using Image = Roadsketch.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Roadsketch.Desktop;

/// <summary>
/// Draws the shown canvases in window pixels from the engine's <see cref="UiLayout"/>, the same layout the pointer
/// is tested against: images (tinted by their button's state), sliders, toggles and texts, in drawing order,
/// with scrolling rows clipped to their rectangles.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private readonly Runtime _runtime;
    private readonly ShapeBatch _batch;
    private readonly UiFont _font;

    public UiPainter(Runtime runtime, ShapeBatch batch)
    {
        _runtime = runtime;
        _batch = batch;
        _font = new UiFont();
    }

    /// <summary>The typeface, shared with the advert painter.</summary>
    public UiFont Font => _font;

    public void Draw()
    {
        var layout = _runtime.Ui.Layout;
        layout.Refresh();
        var nodes = layout.Nodes;
        Rlgl.DisableBackfaceCulling();
        // Index of the node whose rectangle is the current scissor; a negative value means no
        // clipping.
        int clip = -1;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            if (!n.Shown) continue;
            if (n.ClipNode != clip)
            {
                // Shapes still queued belong to the old clip, so they must be drawn before the
                // scissor changes.
                _batch.Flush();
                if (clip >= 0) Raylib.EndScissorMode();
                clip = n.ClipNode;
                if (clip >= 0)
                {
                    var (lo, hi) = nodes[clip].ScreenBounds();
                    Raylib.BeginScissorMode((int)lo.X, (int)lo.Y, (int)MathF.Ceiling(hi.X - lo.X), (int)MathF.Ceiling(hi.Y - lo.Y));
                }
            }
            if (n.Image is { Enabled: true } image)
            {
                var color = image.Color;
                if (n.Button is { Enabled: true } button) color = ShapeBatch.Multiply(color, button.CurrentTint);
                DrawImage(n, image, color);
            }
            if (n.Slider is { Enabled: true } slider) DrawSlider(n, slider);
            if (n.Toggle is { Enabled: true } toggle) DrawToggle(n, toggle);
            if (n.Text is { Enabled: true } text && text.Value.Length > 0)
            {
                // Sends out queued shapes first, or a button's image could land on top of its own
                // label.
                _batch.Flush();
                DrawText(n, text);
            }
        }
        _batch.Flush();
        if (clip >= 0) Raylib.EndScissorMode();
        // rlgl draws its batch later; the triangles must reach the GPU while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in UiNode n, Image image, Color color)
    {
        float fill = image.FillAmount;
        // An empty fill also skips the outline below, whereas a fully transparent colour skips
        // only the body.
        if (fill <= 0f || n.Size.X <= 0f || n.Size.Y <= 0f) return;
        var min = n.Min;
        var max = n.Min + n.Size;
        float ppu = n.ScreenScale;
        if (color.A != 0)
        {
            if (fill < 1f && image.FillMethod == FillMethod.Radial)
            {
                // The pie knows only ellipse and rectangle edges, so a partly filled rounded
                // rectangle gets square corners, and Color2 plays no part.
                BuildRadial(image.Shape, min, max, fill);
                _batch.FillStar((min + max) * 0.5f, n.ToScreen, color);
            }
            else
            {
                _batch.Clear();
                AddShape(image.Shape, min, max, image.CornerRadius, ppu);
                if (fill < 1f && image.FillMethod == FillMethod.Horizontal)
                    _batch.ClipConvex(Vector2.UnitX, min.X + n.Size.X * fill);
                else if (fill < 1f && image.FillMethod == FillMethod.Vertical)
                    _batch.ClipConvex(-Vector2.UnitY, -(max.Y - n.Size.Y * fill));
                _batch.FillConvex(n.ToScreen, color, image.Color2, false);
            }
        }
        if (image.OutlineWidth > 0f && image.OutlineColor.A != 0)
        {
            // The stroke is centred on its path, so the path moves in by half the width to keep
            // the outline inside the node: width 4 insets by 2 and turns a corner radius of 10
            // into 8. It follows the whole shape even when the fill is partial.
            float half = image.OutlineWidth * 0.5f;
            var inset = new Vector2(half);
            _batch.Clear();
            AddShape(image.Shape, min + inset, max - inset, Math.Max(0f, image.CornerRadius - half), ppu);
            _batch.Stroke(_batch.Points, true, image.OutlineWidth, n.ToScreen, image.OutlineColor);
        }
    }

    private void AddShape(ImageShape shape, Vector2 min, Vector2 max, float radius, float ppu)
    {
        switch (shape)
        {
            case ImageShape.Circle: _batch.AddEllipse((min + max) * 0.5f, (max - min) * 0.5f, ppu); break;
            case ImageShape.RoundedRect: _batch.AddRoundedRect(min, max, radius, ppu); break;
            default: _batch.AddRect(min, max); break;
        }
    }

    // A clockwise pie from the top (y grows downward here), reaching the edge of the shape.
    private void BuildRadial(ImageShape shape, Vector2 min, Vector2 max, float fill)
    {
        _batch.Clear();
        var c = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Steps grow with the angle covered: fill 0.5 gives 33, and a sliver such as 0.01 still
        // gets 2. The loop includes both ends of the arc; the centre is passed to FillStar
        // instead.
        int steps = Math.Max(2, (int)(64 * fill) + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.Tau * fill * i / steps;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            if (shape == ImageShape.Circle) _batch.Add(c + d * half);
            else
            {
                // Distances along the ray to the vertical and horizontal sides; the nearer one is
                // the edge. With half (50, 20) and d (0.6, -0.8) they are 83.3 and 25, giving the
                // point (15, -20) on the top side. A ray parallel to a side never meets it, hence
                // MaxValue.
                float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
                float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
                _batch.Add(c + d * MathF.Min(tx, ty));
            }
        }
    }

    private void DrawSlider(in UiNode n, Slider slider)
    {
        var min = n.Min;
        var max = n.Min + n.Size;
        float ppu = n.ScreenScale;
        float r = n.Size.Y * 0.5f;
        _batch.Clear();
        _batch.AddRoundedRect(min, max, r, ppu);
        _batch.FillConvex(n.ToScreen, slider.BackgroundColor, Color.Transparent, false);
        float share = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        float x = min.X + n.Size.X * share;
        if (share > 0f)
        {
            _batch.Clear();
            // Cutting the full track shape at x keeps the left end round even for small values,
            // where a narrower rounded rectangle would change shape.
            _batch.AddRoundedRect(min, max, r, ppu);
            _batch.ClipConvex(Vector2.UnitX, x);
            _batch.FillConvex(n.ToScreen, slider.FillColor, Color.Lerp(slider.FillColor, Color.Black, 0.2f), false);
        }
        if (slider.HandleColor.A != 0)
        {
            // The handle's centre stays r away from both ends: on a track 200 wide and 20 high it
            // travels from 10 to 190, though the fill still ends at x.
            var at = new Vector2(Math.Clamp(x, min.X + r, max.X - r), min.Y + r);
            // Counted for the larger disc, the shadow, in screen pixels, and reused for the handle
            // drawn over it.
            int segments = ShapeBatch.SegmentsFor(r * 1.6f * ppu);
            _batch.Disc(at + new Vector2(0f, r * 0.12f), r * 1.6f, n.ToScreen, new Color(0, 0, 0, 60), segments);
            _batch.Disc(at, r * 1.5f, n.ToScreen, slider.HandleColor, segments);
        }
    }

    private void DrawToggle(in UiNode n, Toggle toggle)
    {
        var min = n.Min;
        var max = n.Min + n.Size;
        float ppu = n.ScreenScale;
        float r = n.Size.Y * 0.5f;
        _batch.Clear();
        _batch.AddRoundedRect(min, max, r, ppu);
        _batch.FillConvex(n.ToScreen, toggle.IsOn ? toggle.OnColor : toggle.OffColor, Color.Transparent, false);
        var at = new Vector2(toggle.IsOn ? max.X - r : min.X + r, min.Y + r);
        _batch.Disc(at, r * 0.78f, n.ToScreen, toggle.KnobColor, ShapeBatch.SegmentsFor(r * ppu));
    }

    private void DrawText(in UiNode n, Text text)
    {
        var lines = _font.For(text);
        if (lines.Bytes is null) return;
        var (lo, hi) = n.ScreenBounds();
        float size = text.FontSize * n.ScreenScale;
        // A line wider than its rectangle is drawn smaller rather than over its neighbours (a huge sum of money
        // beside its label, say).
        float widest = 0f;
        for (int l = 0; l < lines.Count; l++) widest = MathF.Max(widest, lines.Widths[l]);
        float room = hi.X - lo.X;
        // Widths are for a letter height of 1, so they scale directly: widest 10 at size 30 needs
        // 300, and a room of 200 brings the size to 20. All lines shrink together.
        if (widest * size > room && room > 0f) size = room / widest;
        if (size < 1f) return;
        float spacing = _font.Spacing(size);
        float lineHeight = size * 1.1f;
        // Centres the block of lines, with half of each line's extra height above its letters: one
        // line of size 20 between 0 and 100 starts at 50 - 11 + 1 = 40 and ends at 60.
        float y = (lo.Y + hi.Y) * 0.5f - lines.Count * lineHeight * 0.5f + (lineHeight - size) * 0.5f;
        var tint = ToRay(text.Color);
        var shadow = ToRay(text.ShadowColor);
        float drop = MathF.Max(1f, size * 0.06f);
        // Pinned because Raylib reads the bytes through a raw pointer, which the garbage collector
        // must not invalidate by moving the array.
        fixed (byte* p = lines.Bytes)
        {
            for (int l = 0; l < lines.Count; l++, y += lineHeight)
            {
                float w = lines.Widths[l] * size;
                float x = text.Alignment switch
                {
                    TextAlignment.Left => lo.X,
                    TextAlignment.Right => hi.X - w,
                    _ => (lo.X + hi.X - w) * 0.5f,
                };
                // Whole pixels keep the letters sharp.
                x = MathF.Round(x);
                // Only the copy is rounded; y keeps its fraction so rounding errors don't add up
                // over the lines.
                float ly = MathF.Round(y);
                var line = (sbyte*)(p + lines.Starts[l]);
                if (text.ShadowColor.A != 0)
                    Raylib.DrawTextEx(_font.Font, line, new Vector2(x + drop, ly + drop), size, spacing, shadow);
                Raylib.DrawTextEx(_font.Font, line, new Vector2(x, ly), size, spacing, tint);
            }
        }
    }

    private static RColor ToRay(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose() => _font.Dispose();
}
