using System.Globalization;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Pointer input read from a script: each line "FRAME X Y" holds the pointer down at (X, Y) screen pixels from
/// that frame on, and "FRAME up" releases it. Frames count from 1. Blank lines and lines starting with # are skipped.
/// Keys still come from the source it wraps, when there is one.
/// </summary>
public sealed class PointerScript : IInputSource
{
    private readonly (int Frame, bool Held, Vector2 Position)[] _events;
    private readonly IInputSource? _keys;
    private int _next;
    private bool _held;
    private Vector2 _position;

    public PointerScript(IEnumerable<(int Frame, bool Held, Vector2 Position)> events, IInputSource? keys = null)
    {
        _events = events.OrderBy(e => e.Frame).ToArray();
        _keys = keys;
    }

    public static PointerScript Parse(string text, string fileName, IInputSource? keys = null)
    {
        var events = new List<(int, bool, Vector2)>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{fileName}:{i + 1}";
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new FormatException($"{where}: '{parts[0]}' is not a frame number");
            if (parts.Length == 2 && parts[1] == "up")
            {
                events.Add((frame, false, default));
                continue;
            }
            if (parts.Length != 3 ||
                !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                throw new FormatException($"{where}: expected 'FRAME X Y' or 'FRAME up', got '{line}'");
            events.Add((frame, true, new Vector2(x, y)));
        }
        return new PointerScript(events, keys);
    }

    public void Poll(InputState input, int frame)
    {
        _keys?.Poll(input, frame);
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            _held = _events[_next].Held;
            if (_held) _position = _events[_next].Position;
            _next++;
        }
        input.SetPointer(_position, _held);
    }
}
