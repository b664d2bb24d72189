using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>Level 1's back menu after a crash, pressed as a player presses it: through the pointer and the frame loop.</summary>
public class ContinueFlowTests
{
    [Fact]
    public void After_the_rewarded_clip_one_press_of_continue_hides_the_panel_and_the_car_drives_on_from_the_checkpoint()
    {
        using var game = GameLevel.Load(3);
        LevelOnePlay.AutopilotTo(game, 84f);
        Assert.Equal(1, gameSaverforcontinue.PassedIn(game.Runtime));
        game.First<relodActive>().helth = 0f;
        LevelOnePlay.CrashInFirstPit(game);
        var panel = game.First<gameOverBackPanel>();
        Assert.Equal("TRY MORE..", panel.buttonText!.Value);

        // The clip loads while the panel is up; then it is watched to the end and closed.
        game.Frames(200);
        game.Tap("TRY MORE..");
        Assert.IsType<RewardedVideoAd>(game.Runtime.Ads.Cover);
        game.Frames(320);
        Assert.True(game.Runtime.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        game.Frames(2);
        game.Tap("CLOSE");
        Assert.Null(game.Runtime.Ads.Cover);
        Assert.Equal(("CONTINUE", 4f), (panel.buttonText.Value, game.First<relodActive>().helth));

        game.Tap("CONTINUE");
        var car = game.First<engine>();
        float least = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            game.Frames(1);
            Assert.False(LevelScene.BackMenuShown(game.Runtime), $"the back menu came back {i} frames after the continue");
            least = MathF.Min(least, car.engineposi.X);
        }
        Assert.Equal(3f, game.First<relodActive>().helth);
        // Put back at the checkpoint (x 80), it drives on instead of rolling back down the slope.
        Assert.InRange(least, 79.5f, 80.5f);
        Assert.True(car.engineposi.X > 82f, $"the car did not drive on: {car.engineposi}");
    }

    [Theory]
    [InlineData(40f, "RELOAD")]
    [InlineData(84f, "CONTINUE")]
    public void Escape_over_the_back_menu_leaves_no_pause_behind_and_the_road_draws_after_the_continue(float driveTo, string label)
    {
        using var game = GameLevel.Load(3);
        LevelOnePlay.AutopilotTo(game, driveTo);
        LevelOnePlay.CrashInFirstPit(game);

        // Over the panel the window does not pause on focus loss; Escape itself still marks a pause under way.
        Assert.False(WindowFocus.PausesOnFocusLoss(game.Runtime));
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
        Assert.False(game.First<PUSETHEGAME>().MenuShown);
        Assert.True(game.First<PUSETHEGAME>().correntProses);

        game.Tap(label);
        Assert.False(LevelScene.BackMenuShown(game.Runtime));
        Assert.False(game.First<PUSETHEGAME>().correntProses);
        Assert.True(WindowFocus.PausesOnFocusLoss(game.Runtime));
        game.Frames(30);

        var drawer = game.First<contoller>();
        int laid = drawer.Laid.Count();
        var car = game.First<engine>().engineposi;
        LevelOnePlay.Stroke(game, new Vector2(car.X + 2f, car.Y), new Vector2(car.X + 12f, car.Y));
        Assert.True(drawer.Laid.Count() >= laid + 5, $"{drawer.Laid.Count() - laid} road pieces laid by a 10-unit stroke");
    }
}
