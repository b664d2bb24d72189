/*
 * Checks which levels the garage's level page opens, how it marks the locked ones and what a
 * launch does. Progress is one number, the highest won build index, and a level opens when that
 * reaches the index of the level before it. Level 1 is scene 3 and levels 2 to 11 are scenes 6 to
 * 15, so the indexes do not run on from level 1 to level 2. The tests tap buttons where they can
 * and call the garage's handlers directly where a locked button would take no tap.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Garage;

public class LevelSelectTests
{
    /// <summary>
    /// Field names read by reflection, so they must match exactly. Entry i belongs to level i + 2,
    /// because level 1 has no entry here.
    /// </summary>
    private static readonly string[] Buttons =
        { "LevelTwo", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10", "Level11" };

    // Highest won build index: how many of the buttons for levels 2 to 11 are open, how many levels wear a won mark.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(6, 2, 2)]
    [InlineData(9, 5, 5)]
    [InlineData(11, 7, 7)]
    [InlineData(12, 8, 8)]
    [InlineData(13, 9, 9)]
    [InlineData(14, 10, 10)]
    [InlineData(15, 10, 11)]
    public void Every_level_from_two_opens_once_the_level_before_is_won_and_looks_locked_until_then(int completed, int open,
        int won)
    {
        using var visit = GarageVisit.Open(level: GarageVisit.Money(0, completed));
        for (int i = 0; i < Buttons.Length; i++)
        {
            // With 9 won, five buttons are open: entries 0 to 4, levels 2 to 6. Entry 5, level 7,
            // must be off and show its mark b7.
            Assert.Equal(i < open, visit.Field<Button>(Buttons[i]).Interactable);
            Assert.Equal(i >= open, visit.Shown($"b{i + 2}"));
        }
        // Won marks include level 1, which the open count leaves out. That is why 15, the last
        // level won, gives 11 marks but only 10 open buttons.
        Assert.Equal(won, visit.Game.First<LevelPageLocks>().WonMarks.Count);
        visit.Tap("JEEP");
        visit.Tap("PLAY");
        // A locked level is no usable control: the pointer script and --controls see only the open ones.
        var labels = UiControls.Collect(visit.Runtime).Select(c => c.Label).ToList();
        // The + 1 stands for level 1, which is open from the start: with open at 0, only the label
        // "1" may be found.
        for (int level = 1; level <= 11; level++)
            Assert.Equal(level <= open + 1, labels.Contains(level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_click_on_a_locked_level_says_what_opens_it_and_launches_nothing()
    {
        // 9 is the index of level 5, so level 6 is the last one open, and level 9 would need 12.
        using var visit = GarageVisit.WithLevels(level: GarageVisit.Money(0, completed: 9));
        visit.Tap("JEEP");
        visit.Tap("PLAY");
        var locks = visit.Game.First<LevelPageLocks>();
        Assert.Equal("", locks.hint!.Value);
        // Level 9's button, switched off: clicked where it stands.
        var nine = visit.FindButton("9")!;
        Assert.False(nine.Interactable);
        // The bounds come from the layout, so it is refreshed before the middle of the button is
        // worked out.
        visit.Runtime.Ui.Layout.Refresh();
        var (min, max) = visit.Runtime.Ui.Layout.ScreenBounds(nine.GameObject);
        visit.Game.Pointer.Position = (min + max) * 0.5f;
        // A click needs a press and a release in separate frames, so the pointer is held for one
        // frame and then let go.
        visit.Game.Pointer.Held = true;
        visit.Game.Frames(1);
        visit.Game.Pointer.Held = false;
        visit.Game.Frames(2);
        Assert.Equal("LEVEL 9 OPENS WHEN YOU WIN LEVEL 8", locks.hint.Value);
        Assert.True(locks.refusalSound!.IsPlaying);
        // Only the garage may be loaded, so no launch has begun.
        Assert.Single(visit.Runtime.Scenes.Loaded);
        Assert.True(visit.Shown("levels"));
    }

    /// <summary>
    /// Method names found by reflection. Unlike the button list this one starts at level 1, so a
    /// level's handler is at level - 1.
    /// </summary>
    private static readonly string[] Handlers =
        { "levelOne", "levelTwo", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "level10", "level11" };

    [Fact]
    public void With_level_nine_won_levels_one_to_six_launch_and_seven_does_not()
    {
        for (int level = 1; level <= 11; level++)
        {
            // Each level gets a fresh visit, because a launch would change the scenes and the
            // scenName that the next check reads.
            using var visit = GarageVisit.WithLevels(level: GarageVisit.Money(0, completed: 9));
            visit.Tap("JEEP");
            visit.Tap("PLAY");
            // A switched-off button takes no tap; its handler is asked all the same, and the level file says no.
            if (visit.FindButton(level.ToString()) is { Interactable: true }) visit.Tap(level.ToString());
            else typeof(carSelectedPaths).GetMethod(Handlers[level - 1])!.Invoke(visit.Garage, null);
            bool opens = level <= 6;
            int scene = GarageRules.SceneOf(level);
            // scenName stays at 1 as long as nothing has been launched.
            Assert.Equal(opens ? scene : 1, visit.Garage.scenName);
            Assert.Equal(opens, visit.Runtime.Scenes.GetSceneByBuildIndex(scene) is not null);
        }
    }

    // Level, the highest won build index it needs (the build index of the level before it), its own build index.
    [Theory]
    [InlineData(2, 3, 6)]
    [InlineData(3, 6, 7)]
    [InlineData(8, 11, 12)]
    [InlineData(9, 12, 13)]
    [InlineData(11, 14, 15)]
    public void Each_level_opens_exactly_when_the_level_before_it_is_won_and_launches_its_own_scene(int level,
        int needs, int scene)
    {
        // Tries both sides of the border. Level 2 stays shut at 2 and opens at 3; level 3 stays
        // shut at 5 and opens at 6.
        foreach (int completed in new[] { needs - 1, needs })
        {
            using var visit = GarageVisit.WithLevels(level: GarageVisit.Money(0, completed));
            visit.Tap("JEEP");
            visit.Tap("PLAY");
            typeof(carSelectedPaths).GetMethod(Handlers[level - 1])!.Invoke(visit.Garage, null);
            bool opens = completed >= needs;
            Assert.Equal(opens ? scene : 1, visit.Garage.scenName);
            Assert.Equal(opens, visit.Runtime.Scenes.GetSceneByBuildIndex(scene) is not null);
        }
    }

    [Fact]
    public void A_tap_on_a_level_not_yet_open_does_nothing_whatever_the_button_says()
    {
        // Without save files no level is won, so 7 and 10 are both shut. Their handlers are called
        // directly, past the state of the buttons.
        using var visit = GarageVisit.WithLevels();
        visit.Tap("JEEP");
        visit.Tap("PLAY");
        visit.Garage.level10();
        visit.Garage.level7();
        visit.Game.Frames(2);
        Assert.Single(visit.Runtime.Scenes.Loaded);
        Assert.Equal(1, visit.Garage.scenName);
        Assert.True(visit.Shown("levels"));
    }

    [Fact]
    public void A_broken_open_level_file_does_not_stop_the_level_page_and_its_launch_names_the_file()
    {
        using var visit = GarageVisit.WithLevels(level: GarageVisit.Money(0, completed: 3), level2: "object [ broken\n");
        visit.Tap("JEEP");
        visit.Tap("PLAY");
        // Real time passes here without frames, so anything the page has running beside the frame
        // loop gets a chance to end before the next frames.
        Thread.Sleep(200);
        visit.Game.Frames(2);
        Assert.True(visit.Shown("levels"));

        // The handler is called directly, so its exception reaches the assert without going
        // through the frame loop.
        var error = Assert.Throws<SceneLoadException>(() => visit.Garage.levelTwo());
        Assert.Contains("06-test.scene", error.Message);
        // The failed launch must leave the page usable: level 1 still starts.
        visit.Tap("1");
        Assert.Equal(3, visit.Runtime.Scenes.ActiveBuildIndex);
    }
}
