/*
 * Plays the win through real frames twice over: once as a full autopilot drive of build index 3,
 * once by setting the car down at the end marker of build index 6. Both wait for
 * LevelComplete.Underway, then count frames until the active scene becomes build index 5, the
 * results. The counts are bounded, so a win or a scene change that fails to come ends in a failed
 * assertion, not an endless loop.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>Winning level 1 through the real frame loop: the finish seen coming, then a moment before the results.</summary>
public class WinMomentTests
{
    [Fact]
    public void The_arch_is_in_view_seconds_ahead_and_crossing_it_holds_a_banner_with_confetti_and_fanfare_before_the_results()
    {
        using var game = GameLevel.Load(3);
        var runtime = game.Runtime;
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        var car = game.First<engine>();
        var camera = Camera.Main(runtime)!;
        var arch = game.First<FinishArch>().arch!;
        var moment = game.First<LevelComplete>();
        int inView = -1, frame = 0;
        // Ends on the win, after 9000 frames (150 s at 60 frames a second), or if the scene
        // changes; the assertion after the loop tells a win from the other two.
        while (!LevelComplete.Underway(runtime) && frame < 9000 && runtime.Scenes.ActiveBuildIndex == 3)
        {
            runtime.Frame();
            frame++;
            // Worked out anew each frame because the view moves with the car.
            float right = camera.ScreenToWorldPoint(new Vector3(runtime.ScreenWidth, 0f, 0f)).X;
            // The whole arch (its poles stand 2.6 either side of its middle) on screen.
            if (inView < 0 && arch.Transform.Position.X + 2.7f <= right) inView = frame;
        }
        Assert.True(LevelComplete.Underway(runtime), $"no win in {frame} frames; car at {car.engineposi}");

        // The win is saved at once; the car is under the arch; the arch was whole on screen over 3 s before.
        Assert.True(levelDataReder.dataLevel()!.isnext);
        Assert.InRange(car.engineposi.X, arch.Transform.Position.X - 1.5f, arch.Transform.Position.X + 1.5f);
        // Frames over 60 give seconds: in view at frame 1000 and won at frame 1180 is exactly 3 s,
        // which just passes.
        Assert.True((frame - inView) / 60f >= 3f, $"the arch came into view {(frame - inView) / 60f:0.0} s before the finish");

        Assert.True(moment.banner!.Enabled);
        Assert.True(moment.fanfare!.IsPlaying);
        var texts = new List<Text>();
        moment.banner.GameObject.GetComponentsInChildren(texts);
        Assert.Equal("LEVEL COMPLETE", Assert.Single(texts).Value);
        // One more frame runs before the particles are counted, so the count of held frames below
        // starts one frame into the moment.
        runtime.Frame();
        var confetti = new List<ParticleSystem>();
        moment.confetti!.GetComponentsInChildren(confetti);
        Assert.Equal(4, confetti.Count);
        Assert.All(confetti, p => Assert.True(p.AliveCount > 0));

        // 2.4 s of the moment (144 frames), then the results; the car has braked to a stop meanwhile.
        int held = 0;
        while (runtime.Scenes.ActiveBuildIndex == 3 && held < 400)
        {
            runtime.Frame();
            held++;
            // Frame 130 is late enough for the braking and still before the earliest accepted
            // scene change, at 140.
            if (held == 130) Assert.True(car.carSpeeder!.Velocity.Length() < 1f, $"speed {car.carSpeeder.Velocity.Length()}");
        }
        Assert.InRange(held, 140, 146);
        Assert.Equal(5, runtime.Scenes.ActiveBuildIndex);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("pause button")]
    [InlineData("fall off the world")]
    public void During_the_win_moment_no_pause_and_no_fall_stops_it_and_the_results_open_on_their_own(string what)
    {
        using var game = WorldEdgeTests.Released(2); // build index 6
        var car = game.First<engine>();
        var marker = game.First<levelEnd>().Transform.Position;
        // One unit above the marker the car wins within a few frames, without driving the level.
        game.First<savepointHaddler>().savepointMover(new Vector2(marker.X, marker.Y + 1f));
        for (int i = 0; i < 10 && !LevelComplete.Underway(game.Runtime); i++) game.Frames(1);
        Assert.True(LevelComplete.Underway(game.Runtime), $"no win with the car at {car.engineposi}, the flag at {marker}");
        var pause = game.First<PUSETHEGAME>();

        switch (what)
        {
            case "back key": game.Pointer.KeysNextFrame.Add(KeyCode.Escape); break;
            case "pause button": pause.puesed(); break;
            default: game.First<savepointHaddler>().savepointMover(new Vector2(marker.X, game.First<LevelBounds>().Bounds!.Value.Floor - 5f)); break;
        }
        int frames = 0;
        while (game.Runtime.Scenes.ActiveBuildIndex == 6 && frames < 400)
        {
            game.Frames(1);
            frames++;
            // The scene may have changed during this very frame; the menu checks apply only while
            // the level is still active.
            if (game.Runtime.Scenes.ActiveBuildIndex != 6) break;
            Assert.False(pause.MenuShown, $"the pause menu is up {frames} frames into the moment");
            Assert.False(LevelScene.BackMenuShown(game.Runtime), $"the back menu is up {frames} frames into the moment");
        }
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        // The range lies around the undisturbed 144 frames, so an interruption may neither cut the
        // moment short nor prolong it.
        Assert.InRange(frames, 130, 150);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }
}
