using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --cycles [N]: the heap after a full collection over N (100) trips headless from the garage into level 1 (the
/// car brought in, 60 frames driven) and back, as the level buttons and the pause menu's GARAGE load them: after
/// trip 1, 10 and the last.
/// </summary>
internal static class CycleProbe
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--cycles");
        int trips = at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0 ? n : 100;
        BenchGame.UseFreshDataDirectory();
        var runtime = GameBoot.CreateRuntime(BenchGame.ContentRoot);
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.LoadScene(GarageRules.GarageScene);
        runtime.EndFrame();
        for (int i = 0; i < 10; i++) runtime.Frame();
        var heaps = new List<string>();
        for (int trip = 1; trip <= trips; trip++)
        {
            runtime.Scenes.LoadScene(3);
            runtime.EndFrame();
            CarMoveIn.BringCarIntoDirectStart(runtime);
            for (int i = 0; i < 60; i++) runtime.Frame();
            runtime.Scenes.LoadScene(GarageRules.GarageScene);
            runtime.EndFrame();
            for (int i = 0; i < 10; i++) runtime.Frame();
            if (trip == 1 || trip == 10 || trip == trips)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                heaps.Add($"after trip {trip}: {GC.GetTotalMemory(true) / 1048576.0:F1} MB");
            }
        }
        Console.WriteLine(string.Join(", ", heaps));
        return 0;
    }
}
