using BenchmarkDotNet.Attributes;
using Roadsketch.Game.Tests.Soak;

namespace Roadsketch.Bench;

/// <summary>
/// The soak test's random player, for longer: one headless frame of a scene after 3,600 and after 36,000 frames
/// (one and ten minutes of game time) of random strokes, taps and keys. Frame cost and allocation after ten minutes
/// should stay where they were after one; the retained heap and the object count at both points are printed at
/// the end of each run ("soak:" lines in the log).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 10, invocationCount: 600)]
public class SoakBenchmarks
{
    private SoakRun _run = null!;
    private long _heapAfterPlay;
    private int _objectsAfterPlay;

    [Params(1, 3, 9, 15)]
    public int Scene { get; set; }

    [Params(3_600, 36_000)]
    public int Played { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.UseFreshDataDirectory();
        _run = new SoakRun(BenchGame.ContentRoot, Scene, seed: 7 + Scene);
        for (int i = 0; i < Played; i++) _run.Frame();
        _heapAfterPlay = GC.GetTotalMemory(forceFullCollection: true);
        _objectsAfterPlay = _run.Runtime.CountObjects();
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"soak: scene {Scene} after {Played} frames: heap {_heapAfterPlay / 1024} KB, " +
                          $"{_objectsAfterPlay} objects; after the measured frames heap " +
                          $"{GC.GetTotalMemory(forceFullCollection: true) / 1024} KB, {_run.Runtime.CountObjects()} objects, " +
                          $"now scene {_run.Runtime.Scenes.ActiveBuildIndex}, {_run.Restarts} restarts");

    [Benchmark]
    public void SoakFrame() => _run.Frame();
}
