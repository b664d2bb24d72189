using System.Globalization;
using System.Numerics;
using System.Text;

namespace Roadsketch.Engine;

/// <summary>
/// Passes another source's input through and writes it down as a pointer script (see <see cref="PointerScript"/>)
/// that plays the same input back frame for frame: a line when the pointer goes down, moves or lifts (a move
/// while lifted is a position line followed by "up" in the same frame) and a line for each key pressed.
/// Positions are written so that they read back to the same float.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private readonly IInputSource? _inner;
    private readonly int _framesBefore;
    private readonly StringBuilder _script = new();
    private bool _held;
    private Vector2 _position;

    /// <param name="framesBefore">Frames already run when the recording starts: the script counts from the next one as
    /// frame 1, as a run started with it would.</param>
    public InputRecorder(IInputSource? inner, string? header, int framesBefore = 0)
    {
        _inner = inner;
        _framesBefore = framesBefore;
        foreach (var line in header?.Split('\n') ?? []) _script.Append("# ").Append(line.TrimEnd()).Append('\n');
    }

    /// <summary>The script so far.</summary>
    public string Script => _script.ToString();

    /// <summary>The source whose input is passed through and written down.</summary>
    public IInputSource? Inner => _inner;

    public void Poll(InputState input, int frame)
    {
        _inner?.Poll(input, frame);
        var position = input.PointerPosition;
        bool held = input.PointerHeld;
        if (position != _position) Line(frame, $"{Number(position.X)} {Number(position.Y)}");
        else if (held && !_held) Line(frame, $"{Number(position.X)} {Number(position.Y)}");
        if (!held && (_held || position != _position)) Line(frame, "up");
        _held = held;
        _position = position;
        foreach (var key in Keys)
            if (input.GetKeyDown(key)) Line(frame, $"key {key}");
    }

    private void Line(int frame, string text) =>
        _script.Append((frame - _framesBefore).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(text).Append('\n');

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
