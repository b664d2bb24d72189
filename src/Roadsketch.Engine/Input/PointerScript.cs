using System.Globalization;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Pointer input read from a script, one event a line: "FRAME X Y" holds the pointer down at (X, Y) screen pixels
/// from that frame on, "FRAME up" releases it, and "FRAME tap LABEL" presses the centre of the first usable control
/// whose shown text (or else object name) is LABEL, ignoring case, and lifts the pointer on the next frame.
/// "FRAME key NAME" presses a key (Escape, Space, Return, Backspace, P) in that frame. "FRAME screen W H" makes the
/// game's screen W by H pixels from that frame on, as a window resized then did (when <see cref="SetsScreen"/>: a
/// window keeps its own size). Frames count from 1; lines
/// of one frame take effect in file order. Blank lines and lines starting with # are skipped. Keys also come from
/// the source it wraps, when there is one. A tap that finds no such control stops the run with a <see cref="PointerScriptException"/>.
/// A script is checked whole before it is used: every number finite and within <see cref="CoordinateLimit"/> pixels,
/// the file at most <see cref="MaxFileBytes"/>.
/// </summary>
public sealed class PointerScript : IInputSource
{
    /// <summary>One line of the script. A tap has a label; a press or a lift has none.</summary>
    public readonly record struct Event(int Frame, bool Held, Vector2 Position, string? TapLabel = null, string Where = "");

    /// <summary>The largest script file read: far beyond any recorded drive (16 MiB is about a million lines).</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>How far outside the window a pointer position may lie, in pixels either way.</summary>
    public const float CoordinateLimit = 100_000f;

    /// <summary>The largest screen side a script sets, in pixels.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>A screen side as a script writes it: 0 to <see cref="MaxScreenSide"/>.</summary>
    public static int ScreenSide(int pixels) => Math.Clamp(pixels, 0, MaxScreenSide);

    private readonly Event[] _events;
    private readonly (int Frame, KeyCode Key)[] _keyEvents;
    private readonly (int Frame, int Width, int Height)[] _screens;
    private readonly IInputSource? _keys;
    private int _nextKey;
    private int _nextScreen;
    private readonly Runtime? _runtime;
    private int _next;
    private bool _held;
    private Vector2 _position;
    private int _liftAt = -1;

    /// <param name="runtime">The game whose controls a tap looks for; needed only by scripts that tap.</param>
    public PointerScript(IEnumerable<Event> events, IInputSource? keys = null, Runtime? runtime = null)
        : this(events, Array.Empty<(int, KeyCode)>(), keys, runtime)
    {
    }

    /// <param name="keyEvents">Keys pressed, each in its frame.</param>
    public PointerScript(IEnumerable<Event> events, IEnumerable<(int Frame, KeyCode Key)> keyEvents,
        IInputSource? keys = null, Runtime? runtime = null)
        : this(events, keyEvents, [], keys, runtime)
    {
    }

    /// <param name="screens">Screen sizes, each from its frame on.</param>
    public PointerScript(IEnumerable<Event> events, IEnumerable<(int Frame, KeyCode Key)> keyEvents,
        IEnumerable<(int Frame, int Width, int Height)> screens, IInputSource? keys = null, Runtime? runtime = null)
    {
        // Stable sorts: lines of one frame keep their order.
        _events = events.OrderBy(e => e.Frame).ToArray();
        _keyEvents = keyEvents.OrderBy(e => e.Frame).ToArray();
        _screens = screens.OrderBy(e => e.Frame).ToArray();
        _keys = keys;
        _runtime = runtime;
    }

    /// <summary>The frame of the script's last line (0 for an empty script).</summary>
    public int LastFrame => Math.Max(Math.Max(_events.Length > 0 ? _events[^1].Frame : 0, _keyEvents.Length > 0 ? _keyEvents[^1].Frame : 0),
        _screens.Length > 0 ? _screens[^1].Frame : 0);

    /// <summary>Whether the script's "screen" lines set the runtime's screen size (headless); a window, whose size is
    /// the player's, turns it off.</summary>
    public bool SetsScreen { get; set; } = true;

    public static PointerScript Parse(string text, string fileName, IInputSource? keys = null, Runtime? runtime = null)
    {
        var events = new List<Event>();
        var keyEvents = new List<(int, KeyCode)>();
        var screens = new List<(int, int, int)>();
        var lines = TextLines.Split(text);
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
                events.Add(new Event(frame, false, default, null, where));
                continue;
            }
            if (parts.Length >= 2 && parts[1] == "key")
            {
                if (parts.Length != 3 || !TryKey(parts[2], out var key))
                    throw new FormatException($"{where}: expected 'FRAME key NAME' with NAME one of {KeyNames}, got '{line}'");
                keyEvents.Add((frame, key));
                continue;
            }
            if (parts.Length >= 2 && parts[1] == "screen")
            {
                if (parts.Length != 4 || !Side(parts[2], out int width) || !Side(parts[3], out int height))
                    throw new FormatException($"{where}: expected 'FRAME screen W H' with W and H whole pixels from 0 to {MaxScreenSide}, got '{line}'");
                screens.Add((frame, width, height));
                continue;
            }
            if (parts.Length >= 3 && parts[1] == "tap")
            {
                events.Add(new Event(frame, true, default, TapLabel(line, parts[0].Length), where));
                continue;
            }
            if (parts.Length != 3 ||
                !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                throw new FormatException($"{where}: expected 'FRAME X Y', 'FRAME up' or 'FRAME tap LABEL', got '{line}'");
            // NaN or a huge number would reach the road and the physics through the camera.
            if (!InRange(x) || !InRange(y))
                throw new FormatException(
                    $"{where}: X and Y must be finite numbers within ±{CoordinateLimit:0} pixels, got '{parts[1]} {parts[2]}'");
            events.Add(new Event(frame, true, new Vector2(x, y), null, where));
        }
        return new PointerScript(events, keyEvents, screens, keys, runtime);
    }

    private static bool Side(string text, out int pixels) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out pixels) && pixels <= MaxScreenSide;

    private static string KeyNames => string.Join(", ", Enum.GetNames<KeyCode>().Where(n => n != nameof(KeyCode.None)));

    private static bool TryKey(string name, out KeyCode key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && key != KeyCode.None && Enum.IsDefined(key) &&
        !int.TryParse(name, out _);

    // Everything after "tap", so that a label may hold spaces ("MAIN MENU"); quotes around it are dropped.
    private static string TapLabel(string line, int frameLength)
    {
        var rest = line[frameLength..].TrimStart();
        var label = rest[3..].Trim();
        if (label.Length >= 2 && label[0] == '"' && label[^1] == '"') label = label[1..^1];
        return label;
    }

    private static bool InRange(float v) => float.IsFinite(v) && Math.Abs(v) <= CoordinateLimit;

    public void Poll(InputState input, int frame)
    {
        _keys?.Poll(input, frame);
        // The screen's size first: this frame's pointer is in its pixels.
        while (_nextScreen < _screens.Length && _screens[_nextScreen].Frame <= frame)
        {
            var (_, width, height) = _screens[_nextScreen++];
            if (SetsScreen && _runtime is not null) (_runtime.ScreenWidth, _runtime.ScreenHeight) = (width, height);
        }
        // A tap lifts on the frame after it, unless this frame's own events say otherwise.
        if (_liftAt >= 0 && frame >= _liftAt)
        {
            _held = false;
            _liftAt = -1;
        }
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            _liftAt = -1;
            _held = e.Held;
            if (e.TapLabel is { } label)
            {
                _position = Tap(e, label, frame);
                _liftAt = frame + 1;
            }
            else if (e.Held)
            {
                _position = e.Position;
            }
        }
        while (_nextKey < _keyEvents.Length && _keyEvents[_nextKey].Frame <= frame)
            input.PressKey(_keyEvents[_nextKey++].Key);
        input.SetPointer(_position, _held);
    }

    private Vector2 Tap(in Event e, string label, int frame)
    {
        var found = _runtime is null ? null : UiControls.Find(_runtime, label);
        return found?.Center ??
               throw new PointerScriptException($"{e.Where}: no visible control \"{label}\" to tap at frame {frame}");
    }
}
