using BenchmarkDotNet.Attributes;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// Frames at the end of the longest level (level 11, 920 units): the autopilot has driven it from the start with
/// the car of its place, so every road segment of the drive is laid, and it goes on driving toward the finish.
/// Each iteration drives a fresh level there (not measured), then measures 100 frames. Target: 0 B a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12, invocationCount: 1)]
public class LongestLevelEndBenchmarks
{
    private const int Level = 11;
    private const int Frames = 100;
    private const float MeasureFrom = 860f;

    private Runtime _runtime = null!;
    private int _index;

    [IterationSetup]
    public void DriveToTheEnd()
    {
        _index = LevelProgress.BuildIndexOf(Level);
        BenchGame.UseFreshDataDirectory();
        LevelProgress.WriteSaves(Level);
        _runtime = GameBoot.CreateRuntime(BenchGame.ContentRoot);
        _runtime.Audio.CaptureWhenDetached = false;
        _runtime.Scenes.LoadScene(_index);
        _runtime.EndFrame();
        CarMoveIn.BringCarIntoDirectStart(_runtime);
        _runtime.InputSource = GameBoot.CreateAutopilot(_runtime, null);
        for (int frame = 0; CarX() < MeasureFrom; frame++)
        {
            if (frame > 9000 || _runtime.Scenes.ActiveBuildIndex != _index)
                throw new InvalidOperationException($"the autopilot did not reach x={MeasureFrom} (at {CarX()})");
            _runtime.Frame();
        }
    }

    [IterationCleanup]
    public void Check()
    {
        if (_runtime.Scenes.ActiveBuildIndex != _index)
            throw new InvalidOperationException("the level ended while it was measured");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameAtTheEnd()
    {
        for (int i = 0; i < Frames; i++) _runtime.Frame();
    }

    private float CarX() => _runtime.FindFirst<engine>()?.engineposi.X ?? 0f;
}
