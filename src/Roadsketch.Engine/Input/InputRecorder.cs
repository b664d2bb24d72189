using System.Globalization;
using System.Numerics;
using System.Text;

namespace Roadsketch.Engine;

/// <summary>
/// Passes another source's input through and writes it down as a pointer script (see <see cref="PointerScript"/>)
/// that plays the same input back frame for frame: a line when the pointer goes down, moves or lifts (a move
/// while lifted is a position line followed by "up" in the same frame) and a line for each key pressed. Given the
/// game's runtime, it also writes the screen's size in its first frame and in every frame it changed ("FRAME screen
/// W H"): pointer positions are pixels of that screen, and the camera and the controls are laid out for it, so a
/// window resized during a run replays only with its sizes. Positions are written so that they read back to the
/// same float. While it records, the lines are kept as small
/// records in room made ahead (a drive of minutes allocates nothing); the text is written when asked for.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    // Lines kept before the first growth: a line a frame for over a minute.
    private const int Room = 4096;

    private enum Kind : byte { At, Up, Key, Screen }

    private readonly record struct Line(int Frame, Kind Kind, Vector2 At, KeyCode Key);

    private readonly IInputSource? _inner;
    private readonly Runtime? _screen;
    private (int Width, int Height) _size = (-1, -1);
    private readonly int _framesBefore;
    private readonly string _header = "";
    private Line[] _lines = new Line[Room];
    private int _count;
    private bool _held;
    private Vector2 _position;

    /// <param name="framesBefore">Frames already run when the recording starts: the script counts from the next one as
    /// frame 1, as a run started with it would.</param>
    /// <param name="screen">The game whose screen size is written down with the input; none: no size lines.</param>
    public InputRecorder(IInputSource? inner, string? header, int framesBefore = 0, Runtime? screen = null)
    {
        _inner = inner;
        _screen = screen;
        _framesBefore = framesBefore;
        if (header is null) return;
        var text = new StringBuilder();
        foreach (var line in header.Split('\n')) text.Append("# ").Append(line.TrimEnd()).Append('\n');
        _header = text.ToString();
    }

    /// <summary>The script so far.</summary>
    public string Script
    {
        get
        {
            var text = new StringBuilder(_header, _header.Length + _count * 24);
            for (int i = 0; i < _count; i++)
            {
                var line = _lines[i];
                text.Append((line.Frame - _framesBefore).ToString(CultureInfo.InvariantCulture)).Append(' ');
                switch (line.Kind)
                {
                    case Kind.At:
                        text.Append(Number(line.At.X)).Append(' ').Append(Number(line.At.Y));
                        break;
                    case Kind.Up:
                        text.Append("up");
                        break;
                    case Kind.Screen:
                        text.Append("screen ").Append(((int)line.At.X).ToString(CultureInfo.InvariantCulture)).Append(' ')
                            .Append(((int)line.At.Y).ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        text.Append("key ").Append(line.Key.ToString());
                        break;
                }
                text.Append('\n');
            }
            return text.ToString();
        }
    }

    /// <summary>The source whose input is passed through and written down.</summary>
    public IInputSource? Inner => _inner;

    public void Poll(InputState input, int frame)
    {
        _inner?.Poll(input, frame);
        if (_screen is not null)
        {
            var size = (PointerScript.ScreenSide(_screen.ScreenWidth), PointerScript.ScreenSide(_screen.ScreenHeight));
            if (size != _size) Add(new Line(frame, Kind.Screen, new Vector2(size.Item1, size.Item2), KeyCode.None));
            _size = size;
        }
        var position = input.PointerPosition;
        bool held = input.PointerHeld;
        if (position != _position || (held && !_held)) Add(new Line(frame, Kind.At, position, KeyCode.None));
        if (!held && (_held || position != _position)) Add(new Line(frame, Kind.Up, default, KeyCode.None));
        _held = held;
        _position = position;
        foreach (var key in Keys)
            if (input.GetKeyDown(key)) Add(new Line(frame, Kind.Key, default, key));
    }

    private void Add(Line line)
    {
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = line;
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
