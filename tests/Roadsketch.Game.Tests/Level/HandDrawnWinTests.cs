using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>
/// Level 1 won by hand: three straight strokes, one over each gap and one up the step, each drawn as soon as the
/// whole of it is on screen, the way a player sees the road coming and draws it. The strokes go through the
/// pointer as a player's mouse does, are written down as a pointer script, and the script plays back to the same
/// win in a fresh level.
/// </summary>
public class HandDrawnWinTests
{
    /// <summary>The strokes, in world x: from the ground before an obstacle to the ground after it; the step's
    /// stroke climbs to the top of the step by its foot and runs down onto the slope beyond it.</summary>
    private static readonly (float From, float To)[] Strokes = [(54f, 70f), (136f, 156f), (258f, 274f)];

    private const float StepFoot = 149.5f;
    private const float FirstGapNear = 57f, FirstGapFar = 66.6f;

    /// <summary>The foot of the first gap's spikes: the gap is seen as a pit once its floor is on screen.</summary>
    private const float FirstPitFloor = -8.5f;
    private const int FrameBound = 9000;

    [Fact]
    public void Three_strokes_drawn_as_the_road_comes_into_view_win_level_one_and_their_script_replays_the_win()
    {
        string script;
        int wonAt;
        Vector3 carAtWin;
        using (var game = GameLevel.Load(3))
        {
            var runtime = game.Runtime;
            var recorder = new InputRecorder(game.Pointer, "three strokes");
            runtime.InputSource = recorder;
            var car = game.First<engine>();
            var camera = Camera.Main(runtime)!;
            var ground = new GroundProfile();
            int stroke = 0, frame = 0, gapInView = -1, atGap = -1;
            float finger = 0f;
            bool drawing = false;
            while (runtime.Scenes.ActiveBuildIndex == 3 && frame < FrameBound)
            {
                frame++;
                if (frame == 2) ground.Read(runtime);
                if (frame == 5)
                {
                    game.Pointer.Position = UiControls.Find(runtime, "GO!")!.Value.Center;
                    game.Pointer.Held = true;
                }
                else if (frame == 6) game.Pointer.Held = false;
                else if (frame > 10 && stroke < Strokes.Length)
                {
                    var (from, to) = Strokes[stroke];
                    float right = camera.ScreenToWorldPoint(new Vector3(runtime.ScreenWidth, 0f, 0f)).X;
                    if (!drawing && right >= to + 1.5f)
                    {
                        drawing = true;
                        finger = from;
                    }
                    if (drawing)
                    {
                        var at = camera.WorldToScreenPoint(new Vector3(finger, StrokeHeight(ground, stroke, finger), 0f));
                        // A hand moves the mouse in steps: a new spot every fourth frame, and the stroke's last one.
                        if (frame % 4 == 0 || !game.Pointer.Held || finger >= to)
                            game.Pointer.Position = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                        game.Pointer.Held = true;
                        if (finger >= to)
                        {
                            drawing = false;
                            game.Pointer.Held = false;
                            stroke++;
                        }
                        finger = MathF.Min(to, finger + 0.5f);
                    }
                }
                runtime.Frame();
                Assert.False(LevelScene.BackMenuShown(runtime), $"the back menu opened on frame {frame}, car at {car.engineposi}");
                var view = camera.ViewBounds();
                if (gapInView < 0 && view.Z >= FirstGapFar && view.Y <= FirstPitFloor) gapInView = frame;
                if (atGap < 0 && car.engineposi.X + 1.2f >= FirstGapNear) atGap = frame;
                if (LevelComplete.Underway(runtime) && !levelDataReder.dataLevel()!.isnext) Assert.Fail("a win that was not saved");
            }
            Assert.Equal(5, runtime.Scenes.ActiveBuildIndex);
            Assert.Equal(Strokes.Length, stroke);
            // The look-ahead: the whole first gap, its far side and the spikes at its floor, is on screen well before
            // the car's front wheel reaches it, though it lies at the foot of a descent.
            Assert.True(gapInView > 0 && (atGap - gapInView) / 60f >= 2.3f, $"the first gap was whole on screen {(atGap - gapInView) / 60f:0.00} s ahead");
            script = recorder.Script;
            wonAt = frame;
            carAtWin = car.engineposi;
        }

        using (var replay = GameLevel.Load(3))
        {
            var runtime = replay.Runtime;
            runtime.InputSource = PointerScript.Parse(script, "three strokes", runtime: runtime);
            var car = replay.First<engine>();
            int frame = 0;
            while (runtime.Scenes.ActiveBuildIndex == 3 && frame < FrameBound)
            {
                runtime.Frame();
                frame++;
            }
            Assert.Equal(5, runtime.Scenes.ActiveBuildIndex);
            Assert.Equal(wonAt, frame);
            Assert.Equal(carAtWin, car.engineposi);
            Assert.True(SaveFiles.LevelOrFirstRun().isnext);
        }
    }

    /// <summary>Where the finger goes at x on a stroke: straight from the ground at one end to the other, or for
    /// the step up to the step's top by its foot, then down to the slope beyond, so the car does not drop off the
    /// road's end onto the steep descent.</summary>
    private static float StrokeHeight(GroundProfile ground, int stroke, float x)
    {
        var (from, to) = Strokes[stroke];
        float start = ground.HeightAt(from) + 0.1f;
        if (stroke != 1)
        {
            float end = ground.HeightAt(to) + 0.1f;
            return start + (end - start) * (x - from) / (to - from);
        }
        float top = ground.HeightAt(StepFoot) + 0.15f;
        if (x < StepFoot) return start + (top - start) * (x - from) / (StepFoot - from);
        float foot = ground.HeightAt(to) + 0.1f;
        return top + (foot - top) * (x - StepFoot) / (to - StepFoot);
    }
}
