using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>The card that opens a level bringing in something new, played through the real frame loop.</summary>
public class TipCardTests
{
    /// <summary>Each level and the card it opens with (none where it brings in nothing new).</summary>
    public static TheoryData<int, string?, string?> Levels => new()
    {
        { 2, "SPIKES AND ROCKS", "spikes and rocks" },
        { 3, null, null },
        { 5, null, null },
        { 6, "HANGING BOMBS", "hanging bombs" },
        { 9, "LAVA", "lava" },
        { 11, null, null },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_opens_with_the_card_of_what_it_brings_in(int number, string? title, string? picture)
    {
        using var game = GameLevel.Load(LevelProgress.BuildIndexOf(number));
        game.Frames(2);
        var card = game.Runtime.FindFirst<TipCard>();
        Assert.Equal(title is not null, card is { PanelShown: true });
        if (card is null || title is null) return;

        Assert.Equal(title, card.heading!.Value);
        Assert.NotEqual("", card.body!.Value);
        var shown = new List<string>();
        var pictures = card.pictures!.Transform;
        for (int i = 0; i < pictures.ChildCount; i++)
            if (pictures.GetChild(i).GameObject.ActiveSelf) shown.Add(pictures.GetChild(i).GameObject.Name);
        Assert.Equal([picture!], shown);
        Assert.NotNull(UiControls.Find(game.Runtime, "GO!"));
    }

    [Fact]
    public void While_the_card_is_up_the_car_waits_on_its_pad_and_GO_starts_the_countdown()
    {
        using var game = GameLevel.Load(LevelProgress.BuildIndexOf(2));
        var runtime = game.Runtime;
        var car = game.First<engine>();
        var start = game.First<startenable>();
        game.Frames(300);

        // Five seconds with the card up: landed and held, no fuel burnt, no countdown, no road, no stand-still panel.
        Assert.True(TipCard.Shown(runtime));
        Assert.True(car.vv);
        Assert.Equal(0f, car.fuelTime);
        Assert.False(start.Started);
        Assert.True(game.First<contoller>().pathsCreatoreAvailable);
        float x = car.engineposi.X;
        game.Frames(300);
        Assert.False(LevelScene.BackMenuShown(runtime));
        Assert.InRange(car.engineposi.X, x - 0.05f, x + 0.05f);

        // GO! puts it away; the countdown follows half a second later and then lets the car go.
        game.Tap("GO!");
        Assert.False(TipCard.Shown(runtime));
        game.Frames(30);
        Assert.True(start.Started);
        game.Frames(60);
        Assert.False(car.vv);
        Assert.True(car.fuelTime > 0f);
        game.Frames(120);
        Assert.True(car.engineposi.X > x + 1f, $"the car is at {car.engineposi.X}, was {x}");
    }

    [Fact]
    public void A_card_put_away_with_the_keyboard_before_the_car_lands_leaves_the_start_as_in_any_level()
    {
        using var game = GameLevel.Load(LevelProgress.BuildIndexOf(9));
        game.Frames(1);
        // Return presses the control that takes the focus first: the card's GO!.
        game.Pointer.KeysNextFrame.Add(KeyCode.Return);
        game.Frames(1);
        Assert.False(TipCard.Shown(game.Runtime));
        var start = game.First<startenable>();
        for (int i = 0; i < 300 && !start.Started; i++) game.Frames(1);
        Assert.True(start.Started);
        game.Frames(60);
        Assert.False(game.First<engine>().vv);
    }
}
