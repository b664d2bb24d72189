using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>What a panel over the game leaves in sight, and what it is drawn over.</summary>
public class PanelCoverTests
{
    // Every shown node of the canvas named <paramref name="canvas"/> that does not span the whole window (a shade).
    private static List<UiNode> Cards(Runtime runtime, string canvas)
    {
        var layout = runtime.Ui.Layout;
        layout.Refresh();
        var window = new Vector2(runtime.ScreenWidth, runtime.ScreenHeight);
        var cards = new List<UiNode>();
        foreach (var node in layout.Nodes)
        {
            if (!node.Shown || node.Canvas.GameObject.Name != canvas || node.Image is null && node.Text is null) continue;
            var (min, max) = node.ScreenBounds();
            if (min.X <= 0f && min.Y <= 0f && max.X >= window.X && max.Y >= window.Y) continue;
            cards.Add(node);
        }
        return cards;
    }

    [Fact]
    public void The_pause_card_leaves_the_car_and_the_road_just_ahead_of_it_in_sight()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        LevelOnePlay.AutopilotTo(game, 30f);
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
        Assert.True(game.First<PUSETHEGAME>().MenuShown);

        var camera = Camera.Main(game.Runtime)!;
        var car = game.First<engine>().engineposi;
        var cards = Cards(game.Runtime, "pause menu");
        Assert.NotEmpty(cards);
        // The car, a little behind it and 8 units of road ahead, at its height and a wheel's height under it.
        for (float ahead = -2f; ahead <= 8f; ahead += 0.5f)
        foreach (float below in new[] { 0f, -1f })
        {
            var at = camera.WorldToScreenPoint(new Vector3(car.X + ahead, car.Y + below, 0f));
            var screen = new Vector2(at.X, at.Y);
            foreach (var card in cards)
                Assert.False(card.Contains(screen), $"'{card.Object.Name}' covers the road {ahead} units ahead of the car ({screen})");
        }
    }

    [Fact]
    public void The_quit_question_is_drawn_over_everything_on_the_main_menu_the_menu_car_too()
    {
        using var game = GameLevel.Load(1);
        game.Frames(2);
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
        Assert.True(game.First<QuitConfirm>().Asking);

        var layout = game.Runtime.Ui.Layout;
        layout.Refresh();
        var nodes = layout.Nodes.ToArray();
        int shade = Array.FindIndex(nodes, n => n.Object.Name == "quitShade");
        Assert.True(shade >= 0 && nodes[shade].Shown, "no quit shade shown");
        var (lo, hi) = nodes[shade].ScreenBounds();
        Assert.True(lo.X <= 0f && lo.Y <= 0f && hi.X >= game.Runtime.ScreenWidth && hi.Y >= game.Runtime.ScreenHeight,
            $"the shade spans {lo} to {hi}");
        // Nothing shown outside the question is drawn after its shade: the car, its wheels, the title, the card.
        for (int i = shade + 1; i < nodes.Length; i++)
            if (nodes[i].Shown && nodes[i].Image is not null | nodes[i].Text is not null)
                Assert.Equal("quit question", nodes[i].Canvas.GameObject.Name);
        Assert.Contains(nodes[..shade], n => n.Shown && n.Object.Name == "wheelFront");
    }
}
