using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>The view's flight over a level before its first play, as the window asks for it after each frame.</summary>
[Collection("save files")]
public class FlyOverTests
{
    private static string Medals(GameLevel game) =>
        File.Exists(Path.Combine(game.DataDir, BestRuns.FileName)) ? File.ReadAllText(Path.Combine(game.DataDir, BestRuns.FileName)) : "";

    private static Action<string> Saves(string medals) => dir =>
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, BestRuns.FileName), medals);
    };

    [Fact]
    public void A_level_is_flown_over_at_its_first_start_once_per_save_and_not_again_on_a_retry()
    {
        using var game = GameLevel.Load(3);
        FlyOver.Allow(game.Runtime);
        game.Frames(1);
        var flight = FlyOver.Due(game.Runtime);
        Assert.NotNull(flight);
        Assert.Equal("level1", flight.LevelId);
        Assert.Same(flight, FlyOver.Due(game.Runtime));
        Assert.Same(flight, FlyOver.UnderWay(game.Runtime));
        // Marked at once: a game closed during the flight does not show it again.
        Assert.Contains("\nseen level1\n", Medals(game));

        flight.Skip();
        Assert.True(flight.Finished && flight.Skipped);
        Assert.Null(FlyOver.UnderWay(game.Runtime));
        game.Frames(5);
        Assert.Null(FlyOver.Due(game.Runtime));
        // Once per start: the level that began is not flown over again, whatever the file says meanwhile.
        File.WriteAllText(Path.Combine(game.DataDir, BestRuns.FileName), "roadsketch medals 2\nghost on\n");
        game.Frames(1);
        Assert.Null(FlyOver.Due(game.Runtime));

        // A retry is not a first start, and the retried level is not flown over either.
        game.Tap("GO!");
        game.Pointer.KeysNextFrame.Add(LevelRetry.Key);
        game.Frames(3);
        Assert.True(LevelRetry.IsRetry(game.Runtime, game.Runtime.Scenes.ActiveScene));
        Assert.Null(FlyOver.Due(game.Runtime));
    }

    [Fact]
    public void The_next_level_played_in_the_same_game_has_its_own_fly_over()
    {
        using var game = GameLevel.Load(3);
        FlyOver.Allow(game.Runtime);
        game.Frames(1);
        FlyOver.Due(game.Runtime)!.Skip();
        game.Tap("GO!");
        game.Frames(40);
        var end = game.First<levelEnd>().Transform.Position;
        game.First<savepointHaddler>().savepointMover(new Vector2(end.X, end.Y));
        for (int i = 0; i < 400 && game.Runtime.Scenes.ActiveBuildIndex != NEXTlEVALSCRIPT.ResultsScene; i++)
        {
            game.Frames(1);
            Assert.Null(FlyOver.Due(game.Runtime));
        }
        game.Frames(1);
        game.Tap("NEXT LEVEL");
        FlyOver? next = null;
        for (int i = 0; i < 10 && next is null; i++)
        {
            game.Frames(1);
            next = FlyOver.Due(game.Runtime);
        }
        Assert.Equal(6, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal("level2", next?.LevelId);
    }

    public static TheoryData<string, int, string, bool> Starts() => new()
    {
        // what, level scene, medals file, allowed: whether a fly-over is due
        { "a new save", 3, "", true },
        { "a save from before the fly-over", 3, "roadsketch medals 1\nghost on\nbest level1 4991 232 3 3\n", true },
        { "level 1 seen, level 2 not", 6, "roadsketch medals 2\nghost on\nseen level1\n", true },
        { "level 2 seen", 6, "roadsketch medals 2\nghost on\nseen level2\n", false },
        { "a damaged medals file", 3, "roadsketch medals 9\n", true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Whether_a_start_flies_over_the_level_follows_the_seen_marks_of_the_save(string what, int scene, string medals, bool due)
    {
        using var game = GameLevel.Load(scene, medals.Length > 0 ? Saves(medals) : null);
        FlyOver.Allow(game.Runtime);
        game.Frames(1);
        var flight = FlyOver.Due(game.Runtime);
        Assert.True(due == flight is not null, what);
        if (flight is not null) Assert.Equal(BestRuns.IdOfScene(scene), flight.LevelId);
        Assert.Equal(!due || flight is not null, BestRuns.FlyOverSeen(BestRuns.IdOfScene(scene)!));
    }

    [Fact]
    public void A_game_not_allowed_fly_overs_headless_or_driven_by_a_tool_never_has_one_nor_marks_one_seen()
    {
        using var game = GameLevel.Load(3);
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            Assert.Null(FlyOver.Due(game.Runtime));
        }
        Assert.False(BestRuns.FlyOverSeen("level1"));
        Assert.DoesNotContain("seen", Medals(game));
    }

    [Fact]
    public void The_flight_goes_from_the_camera_along_the_ground_to_the_finish_arch_rests_there_and_comes_back()
    {
        using var game = GameLevel.Load(3);
        FlyOver.Allow(game.Runtime);
        game.Frames(1);
        var camera = Camera.Main(game.Runtime)!.Transform.Position;
        float arch = game.First<FinishArch>().arch!.Transform.Position.X;
        var flight = FlyOver.Due(game.Runtime)!;

        Assert.Equal(new Vector2(camera.X, camera.Y), flight.View);
        Assert.Equal(new Vector2(camera.X, camera.Y), flight.At(0f));
        Assert.Equal(arch, flight.At(flight.OutSeconds).X, 3);
        Assert.Equal(arch, flight.At(flight.OutSeconds + FlyOver.HoldSeconds * 0.5f).X, 3);
        Assert.Equal(camera.X, flight.At(flight.TotalSeconds).X, 3);
        // Half the time of each way, half the way: no jump out or back.
        float middle = (camera.X + arch) / 2f;
        Assert.Equal(middle, flight.At(flight.OutSeconds / 2f).X, 1);
        Assert.Equal(middle, flight.At(flight.OutSeconds + FlyOver.HoldSeconds + flight.BackSeconds / 2f).X, 1);
        // Level 1's 400 units: about 3.7 s out, 1 s at the finish, 1.8 s back.
        Assert.InRange(flight.TotalSeconds, 5.5f, 7.5f);
        // Always on the way: the view's x runs one way out and the other way back, never past either end.
        float last = camera.X;
        for (float t = 0f; t <= flight.TotalSeconds; t += 0.05f)
        {
            var at = flight.At(t);
            Assert.InRange(at.X, camera.X - 0.01f, arch + 0.01f);
            Assert.True(t <= flight.OutSeconds ? at.X >= last - 1e-3f : t < flight.OutSeconds + FlyOver.HoldSeconds || at.X <= last + 1e-3f,
                $"the view turns back at {t:F2} s: {last} -> {at.X}");
            last = at.X;
        }

        // All the way, the ground is in the view's middle half, not out of sight above or below it.
        var ground = new GroundProfile();
        ground.Read(game.Runtime);
        float half = Camera.Main(game.Runtime)!.OrthographicSize;
        for (float t = 0f; t <= flight.TotalSeconds; t += 0.25f)
        {
            var at = flight.At(t);
            Assert.InRange(ground.HeightAt(at.X), at.Y - half * 0.75f, at.Y + half * 0.25f);
        }

        int frames = 0;
        while (flight.Advance(1.0 / 60.0)) frames++;
        Assert.Equal(frames + 1, flight.Steps);
        Assert.InRange(frames, (int)(flight.TotalSeconds * 60) - 2, (int)(flight.TotalSeconds * 60) + 1);
        Assert.True(flight.Finished);
        Assert.False(flight.Skipped);
        Assert.Equal(new Vector2(camera.X, camera.Y), flight.View);
        Assert.False(flight.Advance(1.0));
    }

    [Fact]
    public void A_skip_brings_the_view_back_to_the_camera_at_once()
    {
        using var game = GameLevel.Load(3);
        FlyOver.Allow(game.Runtime);
        game.Frames(1);
        var flight = FlyOver.Due(game.Runtime)!;
        var start = flight.View;
        for (int i = 0; i < 90; i++) flight.Advance(1.0 / 60.0);
        Assert.True(flight.View.X > start.X + 50f, $"the view is at {flight.View} after 1.5 s");
        flight.Skip();
        Assert.Equal(start, flight.View);
        Assert.InRange(flight.Elapsed, 1.49f, 1.51f);
        flight.Advance(double.NaN);
        Assert.Equal(start, flight.View);
    }

    // The level driven by the autopilot for a few hundred frames, with a fly-over asked for after every frame (and
    // skipped), or never: where the car is, its fuel and the clock.
    private static (Vector3 Car, float Fuel, int Steps, float Lives) Drive(bool flyOver)
    {
        using var game = GameLevel.Load(6);
        if (flyOver) FlyOver.Allow(game.Runtime);
        game.Runtime.InputSource = GameBoot.CreateAutopilot(game.Runtime, null);
        bool shown = false;
        for (int i = 0; i < 900; i++)
        {
            game.Frames(1);
            if (FlyOver.Due(game.Runtime) is { } flight)
            {
                shown = true;
                flight.Advance(0.5);
                flight.Skip();
            }
        }
        Assert.Equal(flyOver, shown);
        var car = game.First<engine>();
        return (car.engineposi, car.fuelTime, game.First<RunRecorder>().Steps, game.First<relodActive>().helth);
    }

    [Fact]
    public void A_level_flown_over_and_skipped_plays_exactly_as_one_never_flown_over()
    {
        var plain = Drive(flyOver: false);
        var flown = Drive(flyOver: true);
        Assert.True(plain.Steps > 0, $"the run did not start: {plain}");
        Assert.Equal(plain, flown);
    }
}
