using System.Diagnostics;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --my-levels [N]: MY LEVELS opened over a levels folder of N (200) copies of level 11 written as players' levels,
/// headless: the longest frame from the scene's load until its first row shows a level, how many frames that took
/// and how long. The first opening is the cold one (a fresh process, nothing read yet); then three more, each from
/// the garage, the files unchanged.
/// </summary>
internal static class MyLevelsProbe
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--my-levels");
        int count = at + 1 < args.Length && int.TryParse(args[at + 1], out int n) ? n : 200;
        BenchGame.UseFreshDataDirectory();
        string folder = Path.Combine(DataDirectory.Current, "levels");
        Directory.CreateDirectory(folder);
        string eleven = Directory.GetFiles(Path.Combine(BenchGame.ContentRoot, "scenes"), "15-*.scene")[0];
        var level = PlayerLevelReader.Read(File.ReadAllText(eleven), LevelLooks.OfLevel(11));
        string text = PlayerLevelWriter.Write(level);
        for (int i = 0; i < count; i++) File.WriteAllText(Path.Combine(folder, $"level-{i:000}.scene"), text);

        var runtime = GameBoot.CreateRuntime(BenchGame.ContentRoot);
        runtime.Audio.CaptureWhenDetached = false;
        for (int round = 0; round < 4; round++)
        {
            runtime.Scenes.LoadScene(2);
            for (int i = 0; i < 5; i++) runtime.Frame();
            runtime.Scenes.LoadScene(PlayerLevelRules.EditorScene);
            var clock = Stopwatch.StartNew();
            double longest = 0;
            int frames = 0;
            for (; frames < 6000 && !Shown(runtime, count); frames++)
            {
                long start = Stopwatch.GetTimestamp();
                runtime.Frame();
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // A window's frame is about 16 ms: the listing runs beside it.
                if (!Shown(runtime, count)) Thread.Sleep(1);
            }
            Console.WriteLine($"{(round == 0 ? "cold" : "warm")} opening, {count} files: longest frame {longest:F1} ms, " +
                              $"{frames} frames, {clock.Elapsed.TotalMilliseconds:F0} ms until the rows show them");
        }
        return 0;
    }

    // The first row shows a level and the status line no longer says the folder is being read.
    private static bool Shown(Runtime runtime, int count)
    {
        string? row = null, status = null;
        foreach (var t in runtime.FindAll<Text>())
        {
            if (t.GameObject.Name == "row0Name") row = t.Value;
            if (t.GameObject.Name == "levelsStatus") status = t.Value;
        }
        return (count == 0 || !string.IsNullOrEmpty(row)) && status is not null && !status.StartsWith("READING", StringComparison.Ordinal);
    }
}
