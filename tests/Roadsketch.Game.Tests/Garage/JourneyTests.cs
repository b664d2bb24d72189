/*
 * Walks two whole paths through the running game, one from a first visit to the garage through a
 * won level and back, and one out of a level by its pause menu. Labels are tapped and frames
 * stepped, and the checks read the pages as well as the save files. Scenes are told apart by build
 * index: 2 is the garage, 3 is level one and 5 is where the game stands after the win.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Garage;

public class JourneyTests
{
    [Fact]
    public void A_new_player_wins_level_one_comes_back_to_the_garage_and_spends_the_winnings()
    {
        // A static value outlives a test, so it is cleared before the game loads.
        FullscreenAdds.wexon = null;
        using var visit = GarageVisit.Open();
        var runtime = visit.Runtime;
        visit.Tap("JEEP");
        visit.Tap("PLAY");
        visit.Tap("1");

        // The game drives level 1 by itself to the finish.
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        // 9000 frames is only a cap. The loop ends as soon as scene 5 is active, and the assert
        // after it fails if the cap ran out first.
        for (int i = 0; i < 9000 && runtime.Scenes.ActiveBuildIndex != 5; i++) runtime.Frame();
        Assert.Equal(5, runtime.Scenes.ActiveBuildIndex);
        var won = visit.SavedLevel();
        Assert.True(won.monycont >= 5000f, $"money {won.monycont}");
        Assert.Equal(3, won.NumbercompletedLevel);

        // Back to the garage, past the full-screen advert.
        runtime.InputSource = visit.Game.Pointer;
        // Taps work through the pointer, so it has to be the input source again before the next
        // one.
        visit.Game.Frames(5);
        visit.Tap("GARAGE");
        for (int i = 0; i < 10 && runtime.Scenes.ActiveBuildIndex != 2; i++) runtime.Frame();
        runtime.Ads.CloseCover();
        visit.Game.Frames(2);
        Assert.Equal(2, runtime.Scenes.ActiveBuildIndex);
        // The money as the player reads it: whole dollars, then "$".
        Assert.Equal($"{(long)won.monycont}$", visit.Text("score"));
        Assert.True(visit.Field<Button>("LevelTwo").Interactable);
        Assert.False(visit.Shown("b2"));

        visit.Tap("JEEP");
        visit.Tap("UPGRADE");
        visit.Tap("ENGINE");
        // One engine step costs 5000, which the winnings were checked to cover. It takes the jeep
        // from 800 to 900.
        Assert.Equal(won.monycont - 5000f, visit.SavedLevel().monycont);
        Assert.Equal(900f, visit.SavedCars().carSpeed1);
        visit.Tap("BACK");
        visit.Tap("JEEP");
        Assert.Equal("900HP", visit.Text("enpower"));
    }

    [Fact]
    public void Quitting_a_level_from_the_pause_menu_opens_the_garage()
    {
        using var game = Support.GameLevel.Load(3);
        game.Frames(5);
        game.Tap("GO!");
        game.Frames(60);
        game.Tap("pause");
        game.Tap("GARAGE");
        game.Frames(2);

        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        var garage = game.First<carSelectedPaths>();
        Assert.Equal("0$", garage.score!.Value);
        Assert.Equal(4, game.Runtime.FindAll<engine>().Count);
        Assert.NotNull(UiControls.Find(game.Runtime, "PLAY"));
    }
}
