/*
 * Checks two extras of the level page against a new player's save: the star times and the ghost
 * button.
 */
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Garage;

public class LevelPageStarTests
{
    [Fact]
    public void An_open_level_shows_the_times_its_stars_ask_for_and_a_locked_one_does_not()
    {
        using var visit = GarageVisit.Open(SaveFiles.FirstRunCars(), GarageVisit.Money(0f));
        var medals = visit.Game.First<LevelPageMedals>();
        // Level 1: three stars by 92 s, two by 113 s (its table's 5520 and 6780 steps).
        Assert.Equal("★★★ 1:32  ★★ 1:53", medals.StarTimeLines[0].Value);
        // Index 1 is level 2. The saved record has no level won, so it is still locked and its
        // line stays empty.
        Assert.Equal("", medals.StarTimeLines[1].Value);
    }

    [Fact]
    public void The_ghost_button_switches_between_the_best_runs_ghost_and_none_and_keeps_the_choice()
    {
        using var visit = GarageVisit.Open(SaveFiles.FirstRunCars(), GarageVisit.Money(0f));
        var pick = visit.Game.First<GhostPick>();
        Assert.Equal(GhostPick.BestText, pick.label!.Value);
        pick.toggle();
        Assert.Equal(GhostPick.NoneText, pick.label.Value);
        Assert.False(BestRuns.GhostOn);
        // The second toggle brings the choice back to where the test found it.
        pick.toggle();
        Assert.True(BestRuns.GhostOn);
    }
}
