using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The error screen a physics breakdown leaves in the window, left with a real key tap: press and release go out
// together, well inside one frame, as a quick player's do.
public class ErrorScreenWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XEventsFact]
    public void A_quick_tap_of_Escape_or_Return_leaves_the_error_screen_with_the_breakdowns_line_and_exit_1()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        foreach (var key in new[] { "Escape", "Return" })
        {
            string data = Path.Combine(_dir.Path, key);
            using var game = new WindowSession([typeof(ChildProgram).Assembly.Location, ChildProgram.BrokenPhysics],
                display.Name, data, ["--scene", "3"]);
            game.WaitForLog("error screen: the physics of object 'car' broke down");
            events.Key(key);

            Assert.Equal(1, game.WaitForExit());
            Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
                l => l.StartsWith("roadsketch: the physics of object 'car' broke down at step 11:", StringComparison.Ordinal));
            Assert.Equal("10", File.ReadAllText(Path.Combine(data, BrokenPhysicsGame.SavedFile)));
        }
    }
}
