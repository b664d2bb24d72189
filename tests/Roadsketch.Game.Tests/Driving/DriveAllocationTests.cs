using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

[Collection(AllocationCollection.Name)]
public class DriveAllocationTests
{
    private const int DriveFrames = 1200;

    // What a frame allocates the collector takes back later, in a pause of its choosing: the middle of a jump. The
    // drive is the autopilot's from the moment the countdown lets the car go, laying road as it goes, replayed as a
    // player's pointer; recording it first runs every path of the drive once (the warm-up). Each level has its own
    // moments: coins sparkling in a row, scenery laid far from its first piece, a long ground.
    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(14, false)]
    [InlineData(15, false)]
    public void No_frame_of_a_levels_drive_allocates(int scene, bool soundMixed)
    {
        var (script, release) = RecordAutopilotDrive(scene);
        using var game = GameLevel.Load(scene);
        var runtime = game.Runtime;
        // Headless the game keeps its sounds' time without mixing them; with a sound device it mixes every frame.
        runtime.Audio.CaptureWhenDetached = soundMixed;
        runtime.InputSource = PointerScript.Parse(script, "autopilot.txt", null, runtime);
        while (runtime.Time.FrameCount < release) runtime.Frame();

        var bytes = new long[DriveFrames];
        for (int i = 0; i < DriveFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var car = runtime.FindFirst<engine>()!;
        Assert.True(car.engineposi.X > 60f, $"the car got to x={car.engineposi.X:F1} only: the drive did not happen");
        var allocating = Enumerable.Range(0, DriveFrames).Where(i => bytes[i] != 0)
            .Select(i => $"frame {release + i} (drive frame {i}): {bytes[i]} B").ToList();
        Assert.True(allocating.Count == 0,
            $"scene {scene}: {allocating.Count} frames of the drive allocated, {bytes.Sum():N0} B in all; the first: " +
            string.Join(", ", allocating.Take(8)));
    }

    /// <summary>The autopilot's pointer over a level until the car is released and for the drive after it.</summary>
    private static (string Script, int Release) RecordAutopilotDrive(int scene)
    {
        using var game = GameLevel.Load(scene);
        var runtime = game.Runtime;
        var recorder = new InputRecorder(GameBoot.CreateAutopilot(runtime, null), $"autopilot, scene {scene}");
        runtime.InputSource = recorder;
        var car = runtime.FindFirst<engine>()!;
        // The countdown holds the car (vv) until it says go.
        for (int i = 0; i < 600 && (i == 0 || car.vv); i++) runtime.Frame();
        Assert.False(car.vv, "the countdown never let the car go");
        int release = runtime.Time.FrameCount;
        for (int i = 0; i < DriveFrames; i++) runtime.Frame();
        return (recorder.Script, release);
    }
}
