using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Bench;

/// <summary>
/// A player scribbling. Along the way (the default): the finger stays down and jumps every frame between the two
/// points <see cref="Ahead"/> gives (without it, two points near the top of the window), so the road drawer lays a
/// segment on nearly every frame for as long as it is held and the road follows the camera. Densely: the finger sweeps back and forth across the upper part of the window,
/// 90 pixels a frame, a row lower every sweep and back to the top after eight rows, so that with the camera
/// still the pieces pile up over one screenful. Lifted, it is simply up.
/// </summary>
internal sealed class Scribbler : IInputSource
{
    private static readonly Vector2 Left = new(140f, 90f);
    private static readonly Vector2 Right = new(1140f, 130f);
    private const float DenseLeft = 160f, DenseRight = 1120f, DenseTop = 90f, DenseRow = 22f, DenseStep = 90f;
    private const int DenseRows = 8;

    private float _x = DenseLeft;
    private float _dx = DenseStep;
    private int _row;

    /// <summary>While true the finger is down and scribbling. Densely, a new press starts at the sweep's top
    /// left, clear of the dashboard's panels (a press that starts on one draws nothing).</summary>
    public bool Down
    {
        get => _down;
        set
        {
            if (value && !_down)
            {
                _x = DenseLeft;
                _dx = DenseStep;
                _row = 0;
            }
            _down = value;
        }
    }

    private bool _down = true;

    /// <summary>Along the way: the window point the finger is at on even frames (false) and odd ones (true).</summary>
    public Func<bool, Vector2>? Ahead { get; set; }

    /// <summary>Sweep over one screenful instead of jumping between two points.</summary>
    public bool Dense { get; set; }

    public void Poll(InputState input, int frame)
    {
        if (!Dense)
        {
            bool odd = frame % 2 != 0;
            input.SetPointer(Ahead?.Invoke(odd) ?? (odd ? Right : Left), Down);
            return;
        }
        if (Down)
        {
            _x += _dx;
            if (_x > DenseRight || _x < DenseLeft)
            {
                _dx = -_dx;
                _x += 2 * _dx;
                _row = (_row + 1) % DenseRows;
            }
        }
        input.SetPointer(new Vector2(_x, DenseTop + _row * DenseRow), Down);
    }
}
