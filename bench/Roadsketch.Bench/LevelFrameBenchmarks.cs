using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// One headless frame of level 1 (update and physics) with 2,000 road segments laid along the ground and the
/// car driving over them. The car's fuel rate is 0 so that every measured frame is a frame of driving; the
/// road is long enough for the whole run. Targets: within 0.8 ms, 0 B allocated a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 2000)]
public class LevelFrameBenchmarks
{
    private const int Segments = 2000;
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var cars = SaveFiles.FirstRunCars();
        cars.carFuelConsumtion1 = 0f;
        BenchGame.UseFreshDataDirectory(cars);
        _runtime = BenchGame.Level1();
        _runtime.Frame();
        var template = _runtime.FindFirst<contoller>()!.rodTextures!;
        var ground = new GroundProfile();
        ground.Read(_runtime);
        // The road a player would lay: segment after segment a little above the ground, from under the car on.
        for (int i = 0; i < Segments; i++)
        {
            float x = -1f + i * 1.5f;
            float y = ground.HeightAt(x) + 0.05f;
            float next = ground.HeightAt(x + 1.5f) + 0.05f;
            float angle = MathF.Atan2(next - y, 1.5f) * Angles.RadToDeg;
            var segment = _runtime.Instantiate(template, new Vector3(x, y, 0f), Quaternion.Identity);
            segment.SetActive(true);
            segment.Transform.GetChild(0).Rotation = Angles.FromZ(angle);
        }
        for (int i = 0; i < 120; i++) _runtime.Frame();
    }

    [Benchmark]
    public void LevelFrame() => _runtime.Frame();
}
