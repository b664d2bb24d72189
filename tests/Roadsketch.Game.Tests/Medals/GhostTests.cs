using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Medals;

// The best run's ghost, through the real frame loop in a small level of the test's own where the car drives off
// by itself over flat ground.
public class GhostTests
{
    private const string Id = "test-level";

    private const string Level = """
        include car3.prefab as car pos=0,0.05
        object ground pos=0,-0.5
          BoxCollider2D Size=400,1
        object bump pos=9,-0.05
          BoxCollider2D Size=1.2,0.3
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

    // One run of `steps` driven steps; after every frame of the drive, `each` sees the recorder.
    private static List<GhostPose> Run(GameLevel game, int steps, Action<RunRecorder>? each = null, bool firstFrame = true)
    {
        if (firstFrame) game.Frames(1);
        game.First<startenable>().creat();
        var recorder = game.First<RunRecorder>();
        for (int i = 0; i < 100 && !recorder.Running; i++) game.Frames(1);
        var car = game.First<engine>();
        var poses = new List<GhostPose>();
        while (recorder.Steps < steps)
        {
            poses.Add(GhostCar.PoseOf(car));
            game.Frames(1);
            each?.Invoke(recorder);
        }
        game.First<levelEnd>().Transform.Position = new Vector3(car.engineposi.X, car.engineposi.Y, 0f);
        game.Frames(2);
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        return poses;
    }

    private static void Again(GameLevel game)
    {
        game.Runtime.Scenes.LoadScene(7);
        game.Runtime.EndFrame();
    }

    [Fact]
    public void The_ghost_drives_the_best_runs_recorded_poses_step_for_step_and_touches_nothing()
    {
        using var game = GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true);
        Assert.Null(FirstGhost(game));
        var first = Run(game, 300);
        var kept = BestRuns.GhostOf(Id)!;
        Assert.Equal((301, 2, 151), (kept.Steps, kept.Interval, kept.Poses.Count));
        // What was kept is the car's own pose at the start of every other step.
        for (int k = 0; k < 150; k++) Assert.Equal(first[2 * k], kept.Poses[k]);
        Assert.True(first[^1].Body.X - first[0].Body.X > 3f, "the car drove");

        // The same level from the same start, with the best run's files in its data directory.
        var files = new[] { BestRuns.FileName, BestRuns.GhostFileName(Id) }
            .Select(name => (name, File.ReadAllBytes(Path.Combine(game.DataDir, name)))).ToArray();
        using var again = GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true, prepareDataDir: dir =>
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(dir, name), bytes);
        });
        again.Frames(1);
        var ghost = again.First<RunRecorder>().Ghost!;
        Same(kept.Poses[0], ghost.Pose);
        var root = ghost.Root;
        var parts = new List<Component>();
        root.GetComponentsInChildren(parts);
        Assert.All(parts, c => Assert.True(c is Transform or SpriteRenderer, $"{c} on the ghost"));
        Assert.Contains(parts, c => c is SpriteRenderer);

        var checkedSteps = 0;
        // Faster this time: the flag comes sooner, and the ghost is where the best run was at every step.
        var second = Run(again, 250, recorder =>
        {
            int step = recorder.Steps - 1;
            var expected = step % 2 == 0 ? kept.Poses[step / 2] : GhostPose.Lerp(kept.Poses[step / 2], kept.Poses[step / 2 + 1], 0.5f);
            Same(expected, ghost.Pose);
            checkedSteps++;
        }, firstFrame: false);
        Assert.Equal(250, checkedSteps);
        // A ghost that touches nothing leaves the drive as it was: the same poses, step for step.
        Assert.Equal(first.Take(250), second);
        Assert.True(root.IsDestroyed, "the ghost goes with its level");
        Assert.Equal(251, BestRuns.GhostOf(Id)!.Steps);
        Assert.Equal(301, GhostOfGame(game)!.Steps);
    }

    private static GhostRun? GhostOfGame(GameLevel game)
    {
        using var scope = DataDirectory.BeginScope(game.DataDir);
        return BestRuns.GhostOf(Id);
    }

    [Fact]
    public void With_the_switch_off_no_ghost_drives_and_a_worse_run_keeps_the_best_runs_ghost()
    {
        using var game = GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true);
        Run(game, 120);
        var kept = File.ReadAllBytes(Path.Combine(game.DataDir, BestRuns.GhostFileName(Id)));

        BestRuns.GhostOn = false;
        Again(game);
        Run(game, 200, recorder => Assert.Null(recorder.Ghost));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(game.DataDir, BestRuns.GhostFileName(Id))));

        BestRuns.GhostOn = true;
        Again(game);
        game.Frames(1);
        Assert.NotNull(game.First<RunRecorder>().Ghost);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damaged() => new()
    {
        { "cut short", b => b[..^5] },
        { "a byte too many", b => [.. b, 0] },
        { "another magic", b => { var c = b.ToArray(); c[0] = (byte)'X'; return c; } },
        { "a count past the limit", b => { var c = b.ToArray(); BitConverter.GetBytes(1801).CopyTo(c, 16); return c; } },
        { "no interval", b => { var c = b.ToArray(); BitConverter.GetBytes(0).CopyTo(c, 12); return c; } },
        { "a NaN", b => { var c = b.ToArray(); BitConverter.GetBytes(float.NaN).CopyTo(c, 24); return c; } },
        { "far outside the world", b => { var c = b.ToArray(); BitConverter.GetBytes(3e9f).CopyTo(c, 20); return c; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_ghost_file_is_set_aside_and_the_level_plays_without_a_ghost(string what, Func<byte[], byte[]> spoil)
    {
        using var game = GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true);
        Run(game, 60);
        string path = Path.Combine(game.DataDir, BestRuns.GhostFileName(Id));
        var spoiled = spoil(File.ReadAllBytes(path));
        File.WriteAllBytes(path, spoiled);

        Again(game);
        game.Frames(1);
        Assert.Null(game.First<RunRecorder>().Ghost);
        Assert.Equal(spoiled, File.ReadAllBytes(path + ".bad"));
        Assert.False(File.Exists(path), what);
        // The best run itself is kept; the next best run brings a ghost again.
        Assert.Equal(61, BestRuns.Of(Id)!.Value.Steps);
    }

    [Fact]
    public void A_ghost_of_another_run_than_the_best_is_not_shown()
    {
        using var game = GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true);
        Run(game, 60);
        File.WriteAllText(Path.Combine(game.DataDir, BestRuns.FileName), $"roadsketch medals 1\nghost on\nbest {Id} 55 0 3 3\n");
        Again(game);
        game.Frames(1);
        Assert.Null(game.First<RunRecorder>().Ghost);
    }

    // The buggy makes the best run; the coupé then drives beside a ghost that still looks like the buggy, and a
    // ghost file of the first kind, which names no car, takes the looks of the car driven now.
    [Fact]
    public void The_ghost_keeps_the_looks_of_the_car_that_made_the_best_run()
    {
        using var buggy = GameLevel.FromScene(Level, buildIndex: 7, withGameScenes: true);
        Run(buggy, 60);
        string file = BestRuns.GhostFileName(Id);
        var kept = File.ReadAllBytes(Path.Combine(buggy.DataDir, file));
        Assert.Equal(3, GhostOfGame(buggy)!.CarType);
        Again(buggy);
        buggy.Frames(1);
        var buggyLooks = Looks(buggy.First<RunRecorder>().Ghost!);

        string coupeLevel = Level.Replace("car3.prefab", "car1.prefab");
        using var coupe = WithFiles(coupeLevel, (BestRuns.FileName, File.ReadAllBytes(Path.Combine(buggy.DataDir, BestRuns.FileName))), (file, kept));
        coupe.Frames(1);
        Assert.Equal(1f, coupe.First<engine>().Iam);
        var ghost = coupe.First<RunRecorder>().Ghost!;
        Assert.Equal(buggyLooks, Looks(ghost));
        // Nothing of the car made for its looks is left.
        coupe.Frames(1);
        Assert.DoesNotContain(ghost.Root.Scene.RootObjects, o => o.Name == "ghost looks" && !o.IsDestroyed);
        Assert.Single(coupe.Runtime.FindAll<engine>());

        // The same run written the first way: no car type, so the ghost looks like the coupé.
        var first = new byte[kept.Length - 4];
        "RSGHOST1"u8.CopyTo(first);
        kept.AsSpan(8, 12).CopyTo(first.AsSpan(8));
        kept.AsSpan(24).CopyTo(first.AsSpan(20));
        using var old = WithFiles(coupeLevel, (BestRuns.FileName, File.ReadAllBytes(Path.Combine(buggy.DataDir, BestRuns.FileName))), (file, first));
        old.Frames(1);
        var oldLooks = Looks(old.First<RunRecorder>().Ghost!);
        Assert.NotEqual(buggyLooks, oldLooks);
        Assert.Contains(oldLooks, l => l.Color == new Color(0xd8, 0x34, 0x2c, (byte)(255 * GhostCar.Opacity)));
    }

    private static GameLevel WithFiles(string level, params (string Name, byte[] Bytes)[] files) =>
        GameLevel.FromScene(level, buildIndex: 7, withGameScenes: true, prepareDataDir: dir =>
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(dir, name), bytes);
        });

    // Each shape of the ghost: its part, shape, size, colour and place on its part (to the millimetre: a car that
    // has driven carries float noise in its parts' places).
    private static List<(string Part, SpriteShape Shape, Vector2 Size, float Radius, Color Color, (float, float) At)> Looks(GhostCar ghost)
    {
        var shapes = new List<SpriteRenderer>();
        ghost.Root.GetComponentsInChildren(shapes);
        return shapes.Select(s => (s.Transform.Parent!.GameObject.Name, s.Shape, s.Size, s.Radius, s.Color,
            (MathF.Round(s.Transform.LocalPosition.X, 3), MathF.Round(s.Transform.LocalPosition.Y, 3)))).ToList();
    }

    [Fact]
    public void A_long_run_keeps_every_other_pose_so_that_it_always_fits()
    {
        var run = new GhostRun();
        for (int step = 0; step < 20_000; step++) run.Add(step, new GhostPose(new Vector3(step, 0, 0), default, default));
        Assert.True(run.Poses.Count <= GhostRun.MaxPoses);
        Assert.Equal(16, run.Interval);
        Assert.All(run.Poses.Select((p, k) => (p, k)), x => Assert.Equal(x.k * 16f, x.p.Body.X));
        Assert.Equal(1234.5f, run.At(1234).Body.X + 0.5f);
        Assert.True(GhostRunLayout.Instance.Encode(run).Length <= SaveFile<GhostRun>.MaxFileBytes);
    }

    // Positions exactly; angles to a ten-thousandth of a degree (and a whole turn), as a rotation reads back.
    private static void Same(GhostPose expected, GhostPose actual)
    {
        foreach (var (e, a) in new[] { (expected.Body, actual.Body), (expected.Rear, actual.Rear), (expected.Front, actual.Front) })
        {
            Assert.Equal((e.X, e.Y), (a.X, a.Y));
            float turn = a.Z - e.Z;
            Assert.Equal(0f, turn - 360f * MathF.Round(turn / 360f), 1e-4f);
        }
    }

    private static GameObject? FirstGhost(GameLevel game) =>
        game.Runtime.FindFirst<RunRecorder>()?.Ghost?.Root;
}
