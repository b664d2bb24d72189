using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// The frame in which a level button launches level 1 from the garage: the level is built beside the garage and
/// the selected car moved into it. Each run starts from a garage with the jeep selected and the level page open;
/// checks that the car arrived. The player is given a moment on the level page first, as the open levels' files
/// are read in the background while they choose.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class GarageLaunchBenchmarks
{
    private Runtime _runtime = null!;
    private carSelectedPaths _garage = null!;

    [IterationSetup]
    public void OpenGarage()
    {
        BenchGame.UseFreshDataDirectory();
        _runtime = GameBoot.CreateRuntime(BenchGame.ContentRoot);
        _runtime.Audio.CaptureWhenDetached = false;
        _runtime.Scenes.LoadScene(GarageRules.GarageScene);
        _runtime.EndFrame();
        _runtime.Frame();
        _garage = _runtime.FindFirst<carSelectedPaths>() ?? throw new InvalidOperationException("no garage");
        _garage.carsSelect2();
        _garage.exixutePlaybutton();
        _runtime.Frame();
        // A player takes a moment to choose: the open levels' files are read meanwhile.
        Thread.Sleep(400);
    }

    [Benchmark]
    public void LaunchFrame()
    {
        _garage.levelOne();
        _runtime.Frame();
    }

    [IterationCleanup]
    public void Check()
    {
        if (_runtime.Scenes.ActiveBuildIndex != 3 || _runtime.FindFirst<engine>() is not { Iam: 2f })
            throw new InvalidOperationException("the jeep did not arrive in level 1");
    }
}
