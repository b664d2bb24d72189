using System.Globalization;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Headless;

/// <summary>
/// Runs the real frame loop without a window: every frame exactly 1/60 s, so a run is the same on any machine.
/// Nothing here may name a window, drawing or sound type, so the native library never loads on this path.
/// </summary>
internal static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Runs up to <paramref name="frames"/> frames (fewer if the game quits) and returns the summary line.
    /// With a <paramref name="trace"/>, the summary line after every <paramref name="traceEvery"/>th frame is written
    /// to it as well, so that two machines' runs can be compared to the first frame that differs.</summary>
    public static string Run(Runtime runtime, int frames, TextWriter? trace = null, int traceEvery = 1)
    {
        // Nobody listens to a headless run: sources keep time, but no samples are mixed.
        runtime.Audio.CaptureWhenDetached = false;
        // A background load takes the same frames on every run.
        runtime.Scenes.Repeatable = true;
        int ran = 0;
        while (ran < frames && !runtime.QuitRequested)
        {
            runtime.RunFrame(FrameSeconds);
            runtime.EndFrame();
            ran++;
            if (trace is not null && ran % traceEvery == 0) trace.WriteLine(Summary(runtime, ran));
        }
        return Summary(runtime, ran);
    }

    /// <summary>frames=N scene=S objects=K hash=H car=X,Y speed=V fuel=F (or car=none), and in a level
    /// lives=L coins=C at the end.</summary>
    public static string Summary(Runtime runtime, int frames)
    {
        var c = CultureInfo.InvariantCulture;
        string car = CarTelemetry.TryRead(runtime, out float x, out float y, out float speed, out float fuel)
            ? string.Create(c, $"car={x:F3},{y:F3} speed={speed:F3} fuel={fuel:F3}")
            : "car=none";
        return string.Create(c,
            $"frames={frames} scene={runtime.Scenes.ActiveBuildIndex} objects={runtime.CountObjects()} " +
            $"hash={WorldHash.Format(WorldHash.Compute(runtime))} {car}{Level(runtime, c)}");
    }

    private static string Level(Runtime runtime, CultureInfo c) =>
        LevelTelemetry.TryRead(runtime, out float lives, out int coins)
            ? string.Create(c, $" lives={lives} coins={coins}")
            : "";
}
