using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>--alloc-probe: bytes allocated by the autopilot's 1,200-frame drive of level 1, three fresh drives.</summary>
internal static class AllocProbe
{
    public static int Run(string[] args)
    {
        for (int round = 0; round < 3; round++)
        {
            BenchGame.UseFreshDataDirectory();
            var runtime = BenchGame.Level1();
            runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
            var car = runtime.FindFirst<engine>()!;
            for (int i = 0; i < 600 && (i == 0 || car.vv); i++) runtime.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1200; i++) runtime.Frame();
            long after = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"round {round}: {after - before} B over 1,200 frames, car at x={car.engineposi.X:F1}");
        }
        return 0;
    }
}
