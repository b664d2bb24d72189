using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Soak;

/// <summary>
/// A player who does anything at all, from a seed: strokes that wander over the screen, taps anywhere (buttons
/// included), the back key and the pause key now and then, the mouse wheel. The same seed gives the same run.
/// </summary>
public sealed class RandomPlayer(int seed, int width = 1280, int height = 720) : IInputSource
{
    private readonly Random _random = new(seed);
    private Vector2 _at = new(width / 2f, height / 2f);
    private Vector2 _velocity;
    private int _holdFor;
    private int _restFor;

    public void Poll(InputState input, int frame)
    {
        if (_random.Next(1200) == 0) input.PressKey(KeyCode.Escape);
        if (_random.Next(2400) == 0) input.PressKey(KeyCode.P);
        if (_random.Next(120) == 0) input.SetScroll(_random.Next(-3, 4));
        if (_holdFor > 0)
        {
            _holdFor--;
            _velocity += new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 6f;
            _velocity = Vector2.Clamp(_velocity, new Vector2(-40), new Vector2(40));
            _at = Vector2.Clamp(_at + _velocity, Vector2.Zero, new Vector2(width - 1, height - 1));
            input.SetPointer(_at, true);
            return;
        }
        input.SetPointer(_at, false);
        if (_restFor-- > 0) return;
        // A new gesture: mostly strokes (drawing the road), sometimes a tap.
        _at = new Vector2(_random.Next(width), _random.Next(height));
        _velocity = Vector2.Zero;
        _holdFor = _random.Next(4) == 0 ? 1 : _random.Next(10, 180);
        _restFor = _random.Next(0, 40);
    }
}
