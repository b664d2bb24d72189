using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Headless;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The window runs the game in frames of 1/60 s whatever its own frame rate, so input recorded while it draws at
// 20, 144 or a stalling few frames a second replays headless to the same world.
[Collection(InProcessGames.Name)]
public class FrameRateReplayTests : IDisposable
{
    private const int Frames = 720;
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    // A player's hand in real time: GO! tapped, then two strokes ahead of the car, each point reached at its second.
    private static readonly (double At, bool Held, float X, float Y)[] Hand =
    [
        (0.30, true, 640, 540), (0.45, false, 640, 540),
        (1.40, true, 660, 470), (1.80, true, 760, 462), (2.20, true, 860, 455), (2.60, true, 980, 450), (2.70, false, 980, 450),
        (4.50, true, 620, 460), (5.10, true, 800, 450), (5.70, true, 1000, 440), (5.80, false, 1000, 440),
    ];

    [Theory]
    [InlineData(new[] { 1 / 60.0 })]
    [InlineData(new[] { 1 / 20.0, 1 / 144.0, 1 / 30.0, 0.004, 0.3, 1 / 60.0, 0.021, 0.012 })]
    [InlineData(new[] { 1 / 144.0 })]
    public void A_run_recorded_at_any_frame_rate_replays_headless_to_the_same_summary_line(double[] drawnFrames)
    {
        string recorded, script;
        using (DataDirectory.BeginScope(Path.Combine(_dir.Path, "recorded")))
        {
            var runtime = Level1();
            double now = 0;
            var recorder = new InputRecorder(new TimedHand(() => now), "recorded at varying frame rates");
            runtime.InputSource = recorder;
            runtime.Scenes.Repeatable = true;
            var clock = new GameFrames();
            int ran = 0;
            for (int drawn = 0; ran < Frames; drawn++)
            {
                double seconds = drawnFrames[drawn % drawnFrames.Length];
                now += seconds;
                ran += GameFrames.Run(runtime, Math.Min(clock.Take(seconds), Frames - ran), null, null);
            }
            recorded = HeadlessRunner.Summary(runtime, ran);
            script = recorder.Script;
            // The strokes were drawn and driven on: the car left its pad and picked up coins.
            Assert.True(CarTelemetry.TryRead(runtime, out float x, out _, out _, out _) && x > 2, recorded);
            Assert.True(LevelTelemetry.TryRead(runtime, out _, out int coins) && coins > 0, recorded);
        }

        using (DataDirectory.BeginScope(Path.Combine(_dir.Path, "replayed")))
        {
            var runtime = Level1();
            runtime.InputSource = PointerScript.Parse(script, "recording", null, runtime);
            Assert.Equal(recorded, HeadlessRunner.Run(runtime, Frames));
        }
    }

    [Fact]
    public void The_window_runs_the_game_frames_its_real_time_holds_and_no_more_than_eight_at_once()
    {
        var clock = new GameFrames();
        Assert.Equal(1, clock.Take(0));             // the first drawn frame runs the first game frame
        Assert.Equal(1, clock.Take(1 / 60.0));
        Assert.Equal(3, clock.Take(1 / 20.0));
        Assert.Equal(1, clock.Take(0.0155));        // a little early still runs its frame...
        Assert.Equal(0, clock.Take(1 / 144.0));     // ...while a much faster window draws some frames twice
        Assert.Equal(8, clock.Take(2.0));           // a stall slows the game down instead of racing
        Assert.Equal(1, clock.Take(1 / 60.0));
        Assert.Equal(0, clock.Take(double.NaN));
        int total = 0;
        for (int i = 0; i < 600; i++) total += clock.Take(1 / 50.0);
        Assert.InRange(total, 719, 721);            // twelve seconds of 50 fps are twelve seconds of game
    }

    private static Runtime Level1()
    {
        var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.LoadScene(LevelProgress.BuildIndexOf(1));
        runtime.EndFrame();
        CarMoveIn.BringCarIntoDirectStart(runtime);
        return runtime;
    }

    private sealed class TimedHand(Func<double> now) : IInputSource
    {
        public void Poll(InputState input, int frame)
        {
            double t = now();
            int i = Array.FindLastIndex(Hand, e => e.At <= t);
            if (i < 0)
            {
                input.SetPointer(Vector2.Zero, false);
                return;
            }
            var e = Hand[i];
            var at = new Vector2(e.X, e.Y);
            // Between two points of a stroke the hand moves on in a straight line.
            if (e.Held && i + 1 < Hand.Length && Hand[i + 1].Held)
            {
                var n = Hand[i + 1];
                float f = (float)((t - e.At) / (n.At - e.At));
                at = Vector2.Lerp(at, new Vector2(n.X, n.Y), f);
            }
            input.SetPointer(at, e.Held);
        }
    }
}
