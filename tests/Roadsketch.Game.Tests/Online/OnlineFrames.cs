using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Online;

/// <summary>Frames of a game whose calls go on in the background: run until a state comes (bounded).</summary>
public static class OnlineFrames
{
    public static void Until(GameLevel game, Func<bool> done, string what = "never came")
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!done() && DateTime.UtcNow < deadline)
        {
            game.Frames(1);
            Thread.Sleep(5);
        }
        Assert.True(done(), what);
    }

    /// <summary>Until the ONLINE page has no call under way (a page loaded in the frame before has started).</summary>
    public static void Settle(GameLevel game)
    {
        game.Frames(2);
        Until(game, () => game.Runtime.FindFirst<OnlinePage>() is not { Busy: true }, "the page stayed busy");
    }
}
