/*
 * Runs level 1 and a small rig level frame by frame, reading the hints strip's panel and text.
 * Both waiting loops are bounded, so the assertions after them tell whether the awaited event
 * came.
 */
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>The hints strip that teaches as a level goes, played through the real frame loop.</summary>
public class LevelHintsTests
{
    [Fact]
    public void Level_one_says_what_its_first_checkpoint_is_for_and_the_strip_goes_by_itself()
    {
        using var game = GameLevel.Load(3);
        var hints = game.First<LevelHints>();
        // Stops short of the checkpoint at x = 80, so the strip is first seen hidden.
        LevelOnePlay.AutopilotTo(game, 72f);
        Assert.False(hints.panel!.Enabled);
        // AutopilotTo left input with the lifted test pointer; the autopilot must be put back to
        // reach the checkpoint.
        game.Runtime.InputSource = GameBoot.CreateAutopilot(game.Runtime, null);
        for (int i = 0; i < 120 && gameSaverforcontinue.PassedIn(game.Runtime) == 0; i++) game.Frames(1);
        game.Frames(1);
        Assert.True(hints.panel.Enabled);
        Assert.Equal("CHECKPOINT! AFTER A CRASH YOU GO ON FROM HERE", hints.line!.Value);

        // Four seconds later it is gone.
        game.Frames(4 * 60 + 2);
        Assert.False(hints.panel.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_standing_still_is_told_so_before_the_run_stops_where_the_level_teaches_it(bool teaches)
    {
        // The wall spans y -30 to -26, standing on the ground at -30, and blocks the car starting
        // at x = 0.
        using var rig = LevelRig.Create(extra: $"""
            object wall "wall" pos=6,-28
              BoxCollider2D Size=1,4
            set ui/hints:LevelHints standStill={(teaches ? "true" : "false")}
            """);
        var hints = rig.Level.First<LevelHints>();
        rig.UntilReleased();
        bool seen = false;
        for (int i = 0; i < 900 && !LevelScene.BackMenuShown(rig.Runtime); i++)
        {
            rig.Frames(1);
            // Latched per frame, because the strip is hidden again once the back menu is up.
            seen |= hints.panel!.Enabled && hints.line!.Value == "KEEP ROLLING: A CAR THAT STOPS ENDS THE RUN";
        }
        Assert.True(LevelScene.BackMenuShown(rig.Runtime));
        Assert.Equal(teaches, seen);
        // The back menu takes the strip away.
        rig.Frames(1);
        Assert.False(hints.panel!.Enabled);
    }
}
