using System.Numerics;
using Roadsketch.Desktop;

namespace Roadsketch.Tests;

// The one latch that every system's hook fills, and the points the Windows hook reads from a mouse message.
[Collection("ButtonLatch")]
public class ButtonLatchTests
{
    [Fact]
    public void Presses_and_releases_come_out_in_order_and_a_stalled_game_keeps_the_latest()
    {
        ButtonLatch.Clear();
        for (int i = 0; i < ButtonLatch.Capacity + 44; i++) ButtonLatch.Record(i % 2 == 0, new Vector2(i, 0));
        var taken = new List<(bool, float)>();
        while (ButtonLatch.TryTake(out bool down, out var at)) taken.Add((down, at.X));
        Assert.Equal(256, taken.Count);
        Assert.Equal((true, 44f), taken[0]);
        Assert.Equal((false, 299f), taken[^1]);
        Assert.False(ButtonLatch.TryTake(out _, out _));

        // A window hooked anew starts with none of the old window's edges.
        ButtonLatch.Record(true, Vector2.Zero);
        ButtonLatch.Clear();
        Assert.False(ButtonLatch.TryTake(out _, out _));
    }

    [Theory]
    [InlineData(0x0096_0064, 100, 150)]
    // A press held while the pointer leaves the window to the left or above: each word is signed.
    [InlineData(0xFFF6_FFFF, -1, -10)]
    [InlineData(0x02C1_8000, -32768, 705)]
    public void A_mouse_messages_point_is_two_signed_words(long parameter, int x, int y)
    {
        Assert.Equal(new Vector2(x, y), WindowsMessages.MessagePoint((nint)parameter));
        Assert.Equal((nint)(parameter & 0xFFFF_FFFF), WindowsMessages.SizeParameter(x, y));
    }
}
