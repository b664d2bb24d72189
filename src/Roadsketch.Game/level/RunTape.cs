using System.Globalization;
using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The player's input through one attempt at a level, written down from the level's first frame as a pointer script
/// that a run started directly on that level plays back the same: what a record sent to a level server carries, so
/// that the server's replay drives the very run the player won. Its first line names what the replay needs to be
/// the same run: "# roadsketch run: level=ID car=N steps=S simulation=V screen=WxH", where ID is "level1" to
/// "level11" for the game's own levels and the content hash for a player's level, and WxH the screen's size when the
/// attempt began. A window resized since is in the script itself (its "screen" lines), from the frame it changed.
/// </summary>
public static class RunTape
{
    public const string HeaderStart = "# roadsketch run: ";

    private sealed record Tape(InputRecorder Recorder, int ScreenWidth, int ScreenHeight);

    private static readonly ConditionalWeakTable<Runtime, Tape> Tapes = new();

    /// <summary>Starts the tape of a new attempt in the level's first frame (a tape of an earlier attempt is dropped).</summary>
    internal static void Start(Runtime runtime)
    {
        Stop(runtime);
        // This frame's input was read before the level's components started; the script counts it as frame 1.
        var tape = new InputRecorder(runtime.InputSource, null, runtime.Time.FrameCount - 1, runtime);
        runtime.InputSource = tape;
        Tapes.AddOrUpdate(runtime, new Tape(tape, runtime.ScreenWidth, runtime.ScreenHeight));
    }

    /// <summary>Stops writing: the input goes to the game as before the tape.</summary>
    internal static void Stop(Runtime runtime)
    {
        if (!Tapes.TryGetValue(runtime, out var tape)) return;
        Tapes.Remove(runtime);
        if (ReferenceEquals(runtime.InputSource, tape.Recorder)) runtime.InputSource = tape.Recorder.Inner;
    }

    /// <summary>The attempt's script with its header, for a run won in <paramref name="steps"/> with car
    /// <paramref name="car"/>; null when no tape runs.</summary>
    internal static string? Text(Runtime runtime, string level, int car, int steps)
    {
        if (!Tapes.TryGetValue(runtime, out var tape)) return null;
        return Header(level, car, steps, SimulationVersion.Current, tape.ScreenWidth, tape.ScreenHeight) + "\n# " +
               RecordedSimulation.Line(SimulationVersion.Current) + "\n" + tape.Recorder.Script;
    }

    public static string Header(string level, int car, int steps, int simulation, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{HeaderStart}level={level} car={car} steps={steps} simulation={simulation} screen={width}x{height}");

    /// <summary>What a tape's header says, or null when its first line is no such header.</summary>
    public static TapeHeader? ReadHeader(string text)
    {
        int end = text.IndexOf('\n');
        string first = (end < 0 ? text : text[..end]).TrimEnd('\r');
        if (!first.StartsWith(HeaderStart, StringComparison.Ordinal)) return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in first[HeaderStart.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = item.IndexOf('=');
            if (eq <= 0 || !fields.TryAdd(item[..eq], item[(eq + 1)..])) return null;
        }
        if (!fields.TryGetValue("level", out var level) || level.Length is 0 or > 32 ||
            !Number(fields, "car", out int car) || !Number(fields, "steps", out int steps) ||
            !Number(fields, "simulation", out int simulation) || !fields.TryGetValue("screen", out var screen))
            return null;
        var size = screen.Split('x');
        if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
            w is < TapeHeader.MinScreen or > TapeHeader.MaxScreen || h is < TapeHeader.MinScreen or > TapeHeader.MaxScreen)
            return null;
        return new TapeHeader(level, car, steps, simulation, w, h);
    }

    private static bool Number(Dictionary<string, string> fields, string name, out int value)
    {
        value = 0;
        return fields.TryGetValue(name, out var text) &&
               int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
