using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Medals;

// Won runs of a small level of the test's own, through the real frame loop: the countdown, a number of driven
// steps, the car reaching the flag, the results screen.
public class BestRunTests
{
    private const string Id = "test-level";

    // The car waits on a pad; the flag is far away until the test moves it under the car.
    private const string Level = """
        include car3.prefab as car pos=0,0.05
        object ground pos=0,-0.5
          BoxCollider2D Size=400,1
        object coins
          coinPicker
        object lives
          relodActive helth=3
        object start pos=-50,0
          startenable
        object hud
          Canvas
        object distance parent=hud
          Slider MinValue=0 MaxValue=1
        object marker pos=900,0.8
          levelEnd Rdistace=@distance:Slider
        object recorder
          RunRecorder LevelId="test-level" ThreeStarSteps=100 TwoStarSteps=200
        """;

    private static GameLevel Game() => GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true);

    // One run: countdown, `steps` physics steps driven, then the flag comes to the car. Returns the results line.
    private static string Run(GameLevel game, int steps, int coins = 0, float lives = 3f)
    {
        game.Frames(1);
        game.First<startenable>().creat();
        var recorder = game.First<RunRecorder>();
        for (int i = 0; i < 100 && !recorder.Running; i++) game.Frames(1);
        Assert.True(recorder.Running, "the countdown ended");
        while (recorder.Steps < steps) game.Frames(1);
        Assert.Equal(steps, recorder.Steps);
        game.First<coinPicker>().money = coins;
        game.First<relodActive>().helth = lives;
        var car = game.First<engine>();
        var marker = game.First<levelEnd>();
        // The flag moves under the car between steps: the win is seen in the next frame's update, after its step.
        marker.Transform.Position = new Vector3(car.engineposi.X, car.engineposi.Y, 0f);
        game.Frames(2);
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        return game.First<ResultsBestRun>().line!.Value;
    }

    private static void Again(GameLevel game)
    {
        game.Runtime.Scenes.LoadScene(7);
        game.Runtime.EndFrame();
    }

    [Fact]
    public void A_better_run_replaces_the_best_and_a_worse_or_equal_one_does_not()
    {
        using var game = Game();

        Assert.Equal("TIME 0:02.5   NEW BEST", Run(game, 150, coins: 5));
        var first = BestRuns.Of(Id);
        Assert.Equal(new BestRun(151, 5, 3, 2), first);

        Again(game);
        Assert.Equal("TIME 0:03.0   BEST 0:02.5", Run(game, 180, coins: 40));
        Assert.Equal(first, BestRuns.Of(Id));

        // The same time: more coins make it better, fewer lives do not.
        Again(game);
        Assert.Equal("TIME 0:02.5   NEW BEST   WAS 0:02.5", Run(game, 150, coins: 6, lives: 1));
        Assert.Equal(new BestRun(151, 6, 1, 2), BestRuns.Of(Id));
        Again(game);
        Assert.EndsWith("BEST 0:02.5", Run(game, 150, coins: 6, lives: 0));
        // The very same run is no better.
        Again(game);
        Assert.Equal("TIME 0:02.5   BEST 0:02.5", Run(game, 150, coins: 6, lives: 1));
        Assert.Equal(new BestRun(151, 6, 1, 2), BestRuns.Of(Id));

        Again(game);
        Assert.Equal("TIME 0:01.0   NEW BEST   WAS 0:02.5", Run(game, 60));
        Assert.Equal(new BestRun(61, 0, 3, 3), BestRuns.Of(Id));
        Assert.Equal("★★★", game.First<ResultsBestRun>().stars!.Value);
        Assert.Contains($"best {Id} 61 0 3 3\n", File.ReadAllText(Path.Combine(game.DataDir, BestRuns.FileName)));
    }

    [Theory]
    // steps driven before the flag comes (the win is seen one step later) -> stars, with three by 100, two by 200
    [InlineData(99, 3, "★★★")]
    [InlineData(100, 2, "★★☆")]
    [InlineData(199, 2, "★★☆")]
    [InlineData(200, 1, "★☆☆")]
    public void Stars_are_earned_at_or_under_each_threshold(int driven, int stars, string shown)
    {
        using var game = Game();
        Run(game, driven);
        Assert.Equal(stars, BestRuns.Of(Id)!.Value.Stars);
        Assert.Equal(shown, game.First<ResultsBestRun>().stars!.Value);
    }

    [Fact]
    public void A_best_run_that_cannot_be_saved_says_not_saved_instead_of_new_best_and_the_prize_is_still_saved()
    {
        using var game = Game();
        lavelSavingProcedure.saver(new LAVELsAVER { monycont = 1000, isStarted = true });
        // A folder with the player's things in it where the medals file's temporary file goes.
        string inTheWay = Path.Combine(game.DataDir, BestRuns.FileName + ".tmp");
        Directory.CreateDirectory(inTheWay);
        File.WriteAllText(Path.Combine(inTheWay, "keep"), "mine");

        Assert.Equal("TIME 0:02.5   NOT SAVED!!", Run(game, 150));
        Assert.Equal(new Color(255, 107, 94), game.First<ResultsBestRun>().line!.Color);
        Assert.Null(BestRuns.Of(Id));
        Assert.Equal(1000f + 200f + 300f, SaveFiles.LevelOrFirstRun().monycont);
        Assert.False(File.Exists(Path.Combine(game.DataDir, BestRuns.GhostFileName(Id))));

        // Once the way is clear, the next win is the first best kept.
        Directory.Delete(inTheWay, recursive: true);
        Again(game);
        Assert.Equal("TIME 0:02.5   NEW BEST", Run(game, 150));
    }

    [Fact]
    public void A_win_stopped_at_any_moment_of_its_writes_never_keeps_the_best_run_without_the_prize()
    {
        using var game = Game();
        lavelSavingProcedure.saver(new LAVELsAVER { monycont = 1000, isStarted = true, NumbercompletedLevel = 3 });
        // What a kill at each step of the win's writes leaves on disk: the folder as it is at that moment.
        var kills = new List<(string Step, string Folder)>();
        var previous = SaveFiles.StepHook;
        SaveFiles.StepHook = (what, path) =>
        {
            // (At "flushed" the temporary file is still open; the folder is as it is at "staged".)
            if (what != "flushed" && path.StartsWith(game.DataDir, StringComparison.Ordinal))
            {
                string folder = $"{game.DataDir}-kill{kills.Count}";
                Directory.CreateDirectory(folder);
                foreach (var file in Directory.GetFiles(game.DataDir)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
                kills.Add(($"{what} {Path.GetFileName(path)}", folder));
            }
            previous?.Invoke(what, path);
        };
        try
        {
            Run(game, 150);
        }
        finally
        {
            SaveFiles.StepHook = previous;
        }

        Assert.True(kills.Count >= 10, string.Join(", ", kills.Select(k => k.Step)));
        foreach (var (step, folder) in kills)
        {
            using var scope = DataDirectory.BeginScope(folder);
            SaveFiles.RemoveLeftovers();
            var level = SaveFiles.LevelOrFirstRun();
            bool prize = level.monycont == 1500f && level.NumbercompletedLevel == 7 && level.buildIndexNumbr == 8;
            Assert.True(prize || BestRuns.Of(Id) is null, $"killed at '{step}': a best run kept without the prize");
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(BestRuns.Of(Id) is not null && SaveFiles.LevelOrFirstRun().monycont == 1500f, "the win was kept");
    }

    [Fact]
    public void A_lost_level_shows_no_run_on_the_results_and_keeps_no_best()
    {
        using var game = Game();
        Run(game, 50);
        Again(game);
        game.Frames(1);
        new NEXTlEVALSCRIPT(game.Runtime).buckButton(false);
        game.Runtime.Scenes.LoadScene(5);
        game.Frames(2);
        Assert.Equal(("", ""), (game.First<ResultsBestRun>().line!.Value, game.First<ResultsBestRun>().stars!.Value));
        Assert.Equal(51, BestRuns.Of(Id)!.Value.Steps);
    }
}
