using BenchmarkDotNet.Attributes;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// One headless frame of the garage (update, the four frozen cars, the UI) with a car selected, and the same frame
/// while the pointer goes down on a car button (the UI is laid out and hit-tested then). Checks that the cars stay
/// on show and frozen. The garage itself allocates nothing a frame; the music player reads the settings file every
/// frame (about 390 B, the fresh settings record it is handed).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 2000)]
public class GarageFrameBenchmarks
{
    private Runtime _runtime = null!;
    private readonly HeldPointer _pointer = new();

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.UseFreshDataDirectory();
        _runtime = GameBoot.CreateRuntime(BenchGame.ContentRoot);
        _runtime.Audio.CaptureWhenDetached = false;
        _runtime.InputSource = _pointer;
        _runtime.Scenes.LoadScene(GarageRules.GarageScene);
        _runtime.EndFrame();
        for (int i = 0; i < 60; i++) _runtime.Frame();
        var garage = _runtime.FindFirst<carSelectedPaths>() ?? throw new InvalidOperationException("no garage");
        garage.carsSelect2();
        var (min, max) = _runtime.Ui.Layout.ScreenBounds(garage.c2!.GameObject);
        _pointer.At = (min + max) * 0.5f;
        for (int i = 0; i < 60; i++) _runtime.Frame();
        if (garage.SelectedCar is not { } car || !car.GetComponent<engine>()!.carSpeeder!.IsKinematic)
            throw new InvalidOperationException("the garage's cars are not standing frozen");
    }

    [Benchmark]
    public void GarageFrame()
    {
        _pointer.Held = false;
        _runtime.Frame();
    }

    /// <summary>Alternates a press and a release over the selected car's button: each frame lays the UI out.</summary>
    [Benchmark]
    public void GarageFrameWithTaps()
    {
        _pointer.Held = !_pointer.Held;
        _runtime.Frame();
    }

    private sealed class HeldPointer : IInputSource
    {
        public System.Numerics.Vector2 At;
        public bool Held;

        public void Poll(InputState input, int frame) => input.SetPointer(At, Held);
    }
}
