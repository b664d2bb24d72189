/*
 * Runs a real game runtime in process, steps it frame by frame and counts the lines ControlsLog
 * writes through the runtime's log sink. One ControlsLog serves both halves of the test, first an
 * idle garage and then a tap on SETTINGS, so the counts add up across them.
 */
using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

/// <summary>The window's --controls log: a line when the usable controls change, not one a frame while buttons pulse.</summary>
[Collection(InProcessGames.Name)]
public class ControlsLogTests
{
    [Fact]
    public void A_line_comes_when_the_controls_change_and_none_while_the_garage_buttons_pulse()
    {
        using var temp = new TempDirectory();
        using var scope = DataDirectory.BeginScope(temp.Path);
        var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);
        runtime.Audio.CaptureWhenDetached = false;
        var lines = new List<string>();
        runtime.Log.Sink = line => lines.Add(line);
        runtime.Scenes.LoadScene(2);
        runtime.EndFrame();
        var log = new ControlsLog();
        var boxes = new HashSet<string>();
        for (int i = 0; i < 150; i++)
        {
            runtime.Frame();
            log.Update(runtime);
            boxes.Add(string.Join(" | ", UiControls.Collect(runtime)));
        }
        // Without this check the single line below would prove nothing, as boxes that stood still
        // would give one line too.
        Assert.True(boxes.Count > 10, $"the car buttons pulse: {boxes.Count} sets of boxes");
        Assert.True(lines.Count(l => l.Contains(" controls: ", StringComparison.Ordinal)) == 1, string.Join("\n", lines));

        // Another page: other controls, a line.
        var play = UiControls.Find(runtime, "SETTINGS")!.Value;
        // A tap takes two frames: pressed in one, released at the same point in the next.
        var hand = new Hand { At = play.Center, Down = true };
        runtime.InputSource = hand;
        runtime.Frame();
        hand.Down = false;
        for (int i = 0; i < 120; i++)
        {
            runtime.Frame();
            log.Update(runtime);
        }
        // The total includes the garage's line, so the new page may add exactly one.
        Assert.Equal(2, lines.Count(l => l.Contains(" controls: ", StringComparison.Ordinal)));
    }

    private sealed class Hand : IInputSource
    {
        public System.Numerics.Vector2 At;
        public bool Down;
        /// <summary>
        /// Reports the same state each frame until the test changes the fields.
        /// </summary>
        public void Poll(InputState input, int frame) => input.SetPointer(At, Down);
    }
}
