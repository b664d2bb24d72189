/*
 * Exercises the back menu's continue button, which acts on checkpoints passed and lives left. With
 * no checkpoint a press reloads the level; with a checkpoint and a life it spends the life and
 * puts the car back there; with a checkpoint and no lives it offers a rewarded video worth four
 * lives. Most tests run on a small hand-written scene whose car body is moved by DriveTo, and call
 * the panel's methods directly between frames. Effects that land on a later frame, such as scene
 * loads and ad rewards, need frames stepped before they are asserted.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

public class ContinueTests
{
    // A car's body that the test moves by hand, two checkpoints, the lives, one crash collider with the back-menu
    // panel and its continue label, the respawn pad template, the start point and something a continue clears.
    private static string Scene(float lives) => $"""
        object car
          engine carPosi=@body
        object body pos=-5,1
          Rigidbody2D GravityScale=0
          savepointHaddler
        object cp1 pos=10,1
          gameSaverforcontinue myname=1
        object cp2 pos=20,1
          gameSaverforcontinue myname=2
        object lives
          relodActive helth={lives}
        object crash
          gameOverScript backMenupanel=@panel:Canvas
        object panel
          Canvas Enabled=true
          gameOverBackPanel startpointAgain=@pad startpointBack=@startPoint buttonText=@label:Text ErroWhathingvideo=@error:Canvas
        object label parent=panel
          Text Value="RELOAD"
        object error
          Canvas Enabled=false
        object pad "respawn pad" inactive
          BoxCollider2D Size=4,0.2
        object startPoint pos=0,1
        object debris "debris"
          selfDistroiyer
        """;

    /// <summary>
    /// Scenes loaded by build index, such as the results at 5, are needed only by tests that leave
    /// the level, which ask for them with withGameScenes.
    /// </summary>
    private static GameLevel Game(float lives = 3f, bool withGameScenes = false) =>
        GameLevel.FromScene(Scene(lives), buildIndex: 20, withGameScenes: withGameScenes);

    /// <summary>
    /// Places the body directly and steps one frame so the checkpoints can notice it. Nothing is
    /// driven in between: a jump from 10 to 30 does not pass checkpoint 2 at 20.
    /// </summary>
    private static void DriveTo(GameLevel game, float x, float y = 1f)
    {
        game.Runtime.FindFirst<savepointHaddler>()!.Transform.Position = new Vector3(x, y, 0f);
        game.Frames(1);
    }

    private static int Passed(GameLevel game) => game.First<gameSaverforcontinue>().numberOfPassingPoint;
    private static float Lives(GameLevel game) => game.First<relodActive>().helth;
    private static string Label(GameLevel game) => game.First<gameOverBackPanel>().buttonText!.Value;
    private static Vector3 Body(GameLevel game) => game.First<savepointHaddler>().Transform.Position;

    [Fact]
    public void A_checkpoint_counts_at_exactly_3_units_not_at_3_01_and_only_once()
    {
        using var game = Game();
        game.Frames(1);
        // Checkpoint 1 stands at x 10 on the body's own height of 1, so the distance is purely
        // along x: 6.99 is 3.01 units away and 7 is exactly 3.
        DriveTo(game, 6.99f);
        Assert.Equal(0, Passed(game));
        DriveTo(game, 7f);
        Assert.Equal(1, Passed(game));
        // Both 9 and 10 lie within 3 units of the same checkpoint, so a checkpoint that counted on
        // every near frame would go past 1 here.
        DriveTo(game, 9f);
        DriveTo(game, 10f);
        Assert.Equal(1, Passed(game));
        Assert.False(game.First<gameSaverforcontinue>().ispass);
    }

    [Fact]
    public void Passing_2_before_1_counts_2_and_the_continue_puts_the_car_at_checkpoint_2_spending_a_life()
    {
        using var game = Game();
        game.Frames(1);
        DriveTo(game, 20f);
        DriveTo(game, 10f);
        Assert.Equal(2, Passed(game));
        // The car is left away from both checkpoints, turned, moving and with time stopped, so
        // that every value the continue must restore starts out wrong.
        DriveTo(game, 30f, 4f);
        game.First<savepointHaddler>().Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        game.First<Rigidbody2D>().Velocity = new Vector2(3f, -2f);
        game.Runtime.Time.TimeScale = 0f;

        game.First<gameOverBackPanel>().contuneButtonRuntime();
        Assert.Equal(2f, Lives(game));
        Assert.Equal(new Vector3(20f, 1f, 0f), Body(game));
        Assert.Equal(Quaternion.Identity, game.First<savepointHaddler>().Transform.Rotation);
        Assert.Equal(Vector2.Zero, game.First<Rigidbody2D>().Velocity);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.First<gameOverBackPanel>().GameObject.GetComponent<Canvas>()!.Enabled);
        Assert.True(game.First<engine>().abxx);
        Assert.True(game.First<gameOverScript>().isGameRestated);
        game.Frames(1);
        // The template pad in the scene has a BoxCollider2D too but is inactive, and the search
        // does not return it. The single result is therefore the copy laid by the continue, 1 unit
        // below the checkpoint: y 1 becomes 0.
        var pads = game.Runtime.FindAll<BoxCollider2D>();
        var pad = Assert.Single(pads);
        Assert.Equal(new Vector3(20f, 0f, 0f), pad.Transform.Position);
        Assert.Empty(game.Runtime.FindAll<selfDistroiyer>());

        // The next continue lays its pad and takes the last one away.
        game.First<gameOverBackPanel>().contuneButtonRuntime();
        // A frame is stepped before counting, so that the earlier pad's removal has taken effect.
        // Lives have gone 3, 2, 1 over the two presses.
        game.Frames(1);
        Assert.Equal(1f, Lives(game));
        Assert.Equal(new Vector3(20f, 0f, 0f), Assert.Single(game.Runtime.FindAll<BoxCollider2D>()).Transform.Position);
    }

    [Theory]
    // lives, checkpoints passed -> label, low-health effect asked for
    [InlineData(3f, 0, "RELOAD", false)]
    [InlineData(0f, 0, "RELOAD", true)]
    [InlineData(2f, 1, "CONTINUE", false)]
    [InlineData(1f, 1, "CONTINUE", true)]
    [InlineData(0f, 2, "TRY MORE..", true)]
    public void The_continue_label_follows_checkpoints_and_lives_and_one_life_keeps_the_low_health_effect(
        float lives, int passed, string label, bool lowHealth)
    {
        using var game = Game(lives);
        game.Frames(1);
        // Two checkpoints means driving through 10 and then 20, so the second case builds on the
        // first.
        if (passed >= 1) DriveTo(game, 10f);
        if (passed >= 2) DriveTo(game, 20f);
        var car = game.First<engine>();
        // Reset by hand after the set-up frames, so a true below shows that the effect is asked
        // for again while lives are 1 or 0, not merely left over.
        car.isHelthlow = false;
        game.Frames(2);
        Assert.Equal(label, Label(game));
        Assert.Equal(lowHealth, car.isHelthlow);
        Assert.Equal(lives == 0f, car.isDistroind);
    }

    [Fact]
    public void With_no_checkpoint_passed_a_press_starts_the_level_afresh_and_keeps_the_lives_even_none()
    {
        using var game = Game(lives: 0f);
        game.Frames(1);
        DriveTo(game, 5f, 3f);
        // The debris is destroyed first, so finding it again later proves that the scene was
        // loaded anew rather than the car just being moved back.
        game.First<selfDistroiyer>().selefDestroind();
        var before = game.First<gameOverBackPanel>();
        before.contuneButtonRuntime();
        game.Frames(2);
        // A new attempt: the level's objects are new, the car where the level starts it, nothing cleared away
        // (the debris is back), no checkpoint passed, and the lives as they were.
        Assert.NotSame(before, game.First<gameOverBackPanel>());
        Assert.Equal(new Vector3(-5f, 1f, 0f), Body(game));
        Assert.Single(game.Runtime.FindAll<selfDistroiyer>());
        Assert.Equal(0, Passed(game));
        Assert.Equal(0f, Lives(game));
    }

    [Fact]
    public void With_no_lives_a_press_offers_the_video_whose_reward_gives_four_lives_and_the_next_press_spends_one()
    {
        using var game = Game(lives: 0f);
        var panel = game.First<gameOverBackPanel>();
        game.Frames(1);
        DriveTo(game, 10f);

        // Not loaded yet: the error screen, a request, lives still 0; OK hides the screen.
        panel.contuneButtonRuntime();
        Assert.True(panel.ErroWhathingvideo!.Enabled);
        Assert.Null(game.Runtime.Ads.Cover);
        Assert.Equal(0f, Lives(game));
        panel.okbutton();
        Assert.False(panel.ErroWhathingvideo.Enabled);

        // The failed press above asked for a clip; these frames give it time to load, so the same
        // press now opens the video instead of the error screen.
        game.Frames(100);
        var bodyBefore = Body(game);
        panel.contuneButtonRuntime();
        var video = Assert.IsType<RewardedVideoAd>(game.Runtime.Ads.Cover);
        // Opening the video neither spends a life nor moves the car; both wait for a later press.
        Assert.Equal((0f, bodyBefore), (Lives(game), Body(game)));

        // Five seconds of the clip; the reward reaches the level on the frame after it is raised.
        game.Frames(300);
        Assert.True(video.Finished);
        // Waits up to five seconds for the ad's events to have been raised. Stepping the frame
        // before that could run it too early to deliver the reward.
        Assert.True(game.Runtime.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        game.Frames(1);
        Assert.Equal(4f, Lives(game));
        Assert.Equal("CONTINUE", Label(game));
        game.Runtime.Ads.CloseCover();
        game.Frames(2);

        // The reward only fills the lives and changes the label. It takes this further press to
        // move the car to checkpoint 1 and spend one of the four.
        panel.contuneButtonRuntime();
        Assert.Equal(3f, Lives(game));
        Assert.Equal(new Vector3(10f, 1f, 0f), Body(game));
    }

    [Fact]
    public void A_video_closed_early_gives_nothing_and_asks_for_the_next_one()
    {
        using var game = Game(lives: 0f);
        var panel = game.First<gameOverBackPanel>();
        // No press is needed to start loading: the clip is ready after these frames, so the first
        // press below opens it.
        game.Frames(100);
        DriveTo(game, 10f);
        panel.contuneButtonRuntime();
        var video = game.Runtime.Ads.RewardedVideo;
        Assert.Same(video, game.Runtime.Ads.Cover);
        // The clip runs five seconds, or 300 frames, so closing after 120 leaves it unfinished.
        game.Frames(120);
        game.Runtime.Ads.CloseCover();
        // Closing uses the clip up at once, and a new one is loaded 100 frames later without
        // another press.
        Assert.False(video.IsLoaded());
        Assert.True(game.Runtime.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        game.Frames(2);
        Assert.Equal(0f, Lives(game));
        Assert.Equal("TRY MORE..", Label(game));
        game.Frames(100);
        Assert.True(video.IsLoaded());
    }

    [Fact]
    public void A_video_that_finishes_after_its_level_was_left_touches_nothing()
    {
        using var game = Game(lives: 0f, withGameScenes: true);
        var panel = game.First<gameOverBackPanel>();
        // The lives object and the panel are kept from the old level, because a search after the
        // scene change could no longer find them to show they were left untouched.
        var lives = game.First<relodActive>();
        game.Frames(100);
        DriveTo(game, 10f);
        panel.contuneButtonRuntime();
        Assert.NotNull(game.Runtime.Ads.Cover);
        game.Runtime.Scenes.LoadScene(5);
        game.Frames(1);
        Assert.True(panel.IsDestroyed);
        // The cover outlives the level it was opened from. With 320 frames the 300-frame clip runs
        // to its end, so the reward is raised after the panel is destroyed.
        game.Frames(320);
        game.Runtime.Ads.CloseCover();
        Assert.True(game.Runtime.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        game.Frames(2);
        Assert.Equal(0f, lives.helth);
        Assert.Equal("TRY MORE..", panel.buttonText!.Value);
        // Unchanged values do not rule out a handler that threw on a destroyed object, so the log
        // is searched too.
        Assert.DoesNotContain(game.Runtime.Log.Recent, line => line.Contains("failed"));
    }

    [Fact]
    public void The_main_menu_button_records_a_loss_and_opens_the_results()
    {
        using var game = Game(withGameScenes: true);
        // The record starts with values opposite to those of a loss: isnext goes from true to
        // false and buildIndexNumbr from 9 to 0, while the 300 in monycont must be kept.
        lavelSavingProcedure.saver(new LAVELsAVER { monycont = 300, isStarted = true, isnext = true, buildIndexNumbr = 9 });
        game.Frames(1);
        game.First<gameOverBackPanel>().mainMenubutton();
        game.Frames(1);
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        var saved = levelDataReder.dataLevel()!;
        Assert.Equal((300f, false, 0), (saved.monycont, saved.isnext, saved.buildIndexNumbr));
    }

    [Fact]
    public void Level_one_reloads_on_its_start_pad_with_a_car_of_the_same_type()
    {
        using var game = GameLevel.Load(3);
        game.Frames(2);
        var car = game.First<engine>();
        var pad = game.First<CarStart>().Transform.Position;
        // Moved well off the pad, so a press that did nothing could not pass the position checks
        // below.
        car.Transform.Position += new Vector3(30f, 2f, 0f);

        // Pressed between frames: the level loads at the end of the next one, and the car comes in on the one after.
        game.First<gameOverBackPanel>().contuneButtonRuntime();
        game.Frames(2);
        var again = game.First<engine>();
        Assert.NotSame(car, again);
        Assert.Equal(car.Iam, again.Iam);
        // X is compared to two decimals, while the height may be up to half a unit below the start
        // point, leaving room for the car to settle.
        Assert.Equal(pad.X, again.Transform.Position.X, 2);
        Assert.InRange(again.Transform.Position.Y, pad.Y - 0.5f, pad.Y + 0.01f);
    }
}
