using System.Numerics;
using Roadsketch.Engine;
using Color = Roadsketch.Engine.Color;

namespace Roadsketch.Desktop;

/// <summary>
/// Draws what keys and the gamepad point at, over the screens: the focus ring around the focused control (a
/// rounded outline a little outside its box), and, while keys or the pad hold the level's finger, its cursor.
/// </summary>
internal sealed class FocusPainter
{
    private static readonly Color Ring = new(255, 210, 63);
    private static readonly Color RingShadow = new(0, 0, 0, 140);
    private static readonly Color Cursor = new(255, 255, 255, 230);
    private static readonly Color CursorHeld = new(255, 210, 63, 240);

    private readonly Runtime _runtime;
    private readonly ShapeBatch _batch;

    public FocusPainter(Runtime runtime, ShapeBatch batch)
    {
        _runtime = runtime;
        _batch = batch;
    }

    public void Draw()
    {
        var layout = _runtime.Ui.Layout;
        if (_runtime.Ui.Focus.RingVisible(out var control) && control is not null)
        {
            var (min, max) = layout.ScreenBounds(control);
            float pad = 6f * layout.Scale;
            float width = 4f * layout.Scale;
            float radius = 16f * layout.Scale;
            Outline(min - new Vector2(pad + 1f), max + new Vector2(pad + 1f), radius + 1f, width + 2f, RingShadow);
            Outline(min - new Vector2(pad), max + new Vector2(pad), radius, width, Ring);
        }
        var finger = _runtime.Finger;
        if (finger.Taken)
        {
            float r = 12f * layout.Scale;
            var at = finger.Position;
            _batch.ScreenDisc(at, r + 3f * layout.Scale, RingShadow);
            _batch.ScreenDisc(at, r, finger.Held ? CursorHeld : Cursor);
            _batch.ScreenDisc(at, r * 0.35f, RingShadow);
        }
        _batch.Flush();
    }

    private void Outline(Vector2 min, Vector2 max, float radius, float width, Color color)
    {
        _batch.Clear();
        _batch.AddRoundedRect(min, max, radius, 1f);
        _batch.Stroke(_batch.Points, true, width, Matrix3x2.Identity, color);
    }
}
