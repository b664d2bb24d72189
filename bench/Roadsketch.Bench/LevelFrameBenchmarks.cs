using BenchmarkDotNet.Attributes;

namespace Roadsketch.Bench;

/// <summary>
/// One headless frame of level 1 (update and physics) with the car driving, after 0, 500, 2,000, 10,000 and
/// 50,000 road segments ever laid by scribbling (<see cref="ScribbledLevel"/>). Every iteration checks that the
/// car drove on. The long warm-up lets the JIT finish with every method the frame calls. Targets: 50,000 within 2x of 500; 2,000 at most 20 µs; 0 B a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 20, iterationCount: 10, invocationCount: 2000)]
public class LevelFrameBenchmarks
{
    private ScribbledLevel _level = null!;
    private float _startX;
    private int _frames;

    [Params(0, 500, 2_000, 10_000, 50_000)]
    public int Laid { get; set; }

    [GlobalSetup]
    public void Setup() => _level = ScribbledLevel.Make(Laid);

    [IterationSetup]
    public void Mark()
    {
        _startX = _level.CarX;
        _frames = 0;
    }

    // The car drives at 5 to 6 units a second; a third of that is a car that got stuck.
    [IterationCleanup]
    public void Check()
    {
        if (_frames >= 100) _level.CheckDrove(_startX, _frames * 0.03f, $"{Laid} segments");
    }

    [Benchmark]
    public void LevelFrame()
    {
        _level.Runtime.Frame();
        _frames++;
    }
}
