using System.Text;

namespace Roadsketch.Engine.Tests.Scenes;

public class BackgroundLoadTests
{
    // A menu (1) and a scene of a few dozen objects to load behind it (2).
    private static ContentFolder Content(string? garage = null)
    {
        var text = new StringBuilder("object root\n");
        for (int i = 0; i < 30; i++) text.Append($"object item{i} parent=root pos={i},0\n  ProbeComponent Speed={i}\n");
        return new ContentFolder()
            .Write("scenes/01-menu.scene", "object menu\n  ProbeComponent Speed=-1\n")
            .Write("scenes/02-garage.scene", garage ?? text.ToString());
    }

    // Progress as the game sees it at the end of each frame, until the load is done. Frames go on while the file is
    // read off the frame loop; how long the read takes is the machine's business, so only the frames after it count
    // towards the bound.
    private static List<float> LoadAndWatch(Runtime rt, int buildIndex, bool repeatable)
    {
        rt.Scenes.Repeatable = repeatable;
        var op = rt.Scenes.LoadSceneAsync(buildIndex);
        var seen = new List<float>();
        for (int frame = 0; frame < 2000 && !op.IsDone;)
        {
            rt.RunFrame(GameTime.FixedStep);
            seen.Add(op.Progress);
            rt.EndFrame();
            if (!op.IsDone && op.Progress == 0f) op.Preparing!.Wait(TimeSpan.FromMilliseconds(1));
            else frame++;
        }
        Assert.True(op.IsDone);
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_background_load_rises_in_visible_steps_and_a_cached_scene_fills_over_frames_too(bool repeatable)
    {
        using var content = Content();
        var rt = content.Load(1);
        var menu = rt.FindFirst<ProbeComponent>()!;

        var first = LoadAndWatch(rt, 2, repeatable);
        // Every frame of the build shows a new value; the menu stays up and nothing of the garage is seen early.
        Assert.True(first.Distinct().Count() >= 3, string.Join(" ", first));
        Assert.Equal(first.OrderBy(p => p), first);
        Assert.All(first, p => Assert.InRange(p, 0f, SceneManager.BuiltProgress));
        Assert.True(first.Count(p => p >= SceneManager.ReadProgress) >= SceneManager.MinBuildFrames - 1);
        Assert.Equal(2, rt.Scenes.ActiveBuildIndex);
        Assert.True(menu.IsDestroyed);
        var items = rt.FindAll<ProbeComponent>();
        Assert.Equal(30, items.Count);
        // Values were in place before every component woke, and all woke once the scene was in.
        Assert.All(items, p => Assert.Equal(p.Speed, p.AwakeSpeed));

        // The compiled scene is reused: the read is instant, but the build still takes its frames.
        rt.Scenes.LoadScene(1);
        rt.Frame();
        var again = LoadAndWatch(rt, 2, repeatable);
        Assert.True(again.Distinct().Count() >= 3, string.Join(" ", again));
        Assert.True(again.Count >= SceneManager.MinBuildFrames);
    }

    [Fact]
    public void The_scene_being_built_stays_out_of_sight_until_it_switches_in()
    {
        using var content = Content();
        var rt = content.Load(1);
        rt.Scenes.Repeatable = true;
        var op = rt.Scenes.LoadSceneAsync(2);
        rt.Frame();
        rt.Frame();
        Assert.False(op.IsDone);
        Assert.True(op.Progress > SceneManager.ReadProgress);
        // Made so far, but asleep, not found and not counted.
        Assert.Single(rt.FindAll<ProbeComponent>());
        Assert.Equal(1, rt.CountObjects());
        Assert.Equal(1, rt.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void A_background_build_that_fails_leaves_nothing_and_is_reported_once()
    {
        using var content = Content(garage: "object a\n  ProbeComponent Speed=1\nobject b\n  ProbeStrict Positive=-3\n");
        var rt = content.Load(1);
        rt.Scenes.Repeatable = true;
        rt.Scenes.LoadSceneAsync(2);
        var failure = Record.Exception(() =>
        {
            for (int i = 0; i < 20; i++) rt.Frame();
        });
        Assert.IsType<SceneLoadException>(failure);
        Assert.Contains("must be above 0", failure.Message);
        for (int i = 0; i < 5; i++) rt.Frame();
        Assert.Equal(1, rt.Scenes.ActiveBuildIndex);
        Assert.Single(rt.FindAll<ProbeComponent>());
    }
}
