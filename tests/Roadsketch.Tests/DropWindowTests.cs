using System.Diagnostics;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// Files dropped on the window by a real drag and drop (an X client of the test's own acting as the file manager).
public class DropWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XEventsFact]
    public void A_drop_with_a_path_longer_than_the_system_takes_leaves_the_game_running_and_its_other_file_taken_in()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        string data = Path.Combine(_dir.Path, "data");
        var editor = LevelEditor.New("dropped");
        editor.Place(LevelPartKind.Coin, new System.Numerics.Vector2(20f, 0f), CoinPattern.Run);
        string level = Path.Combine(_dir.Path, "dropped.scene");
        File.WriteAllText(level, PlayerLevelWriter.Write(editor.Level));
        // 5,000 bytes: more than a path the system opens (4,096), and more than the window library's copy holds.
        string tooLong = "/" + string.Join('/', Enumerable.Repeat(new string('d', 99), 50)) + "/x.scene";

        using var game = new WindowSession(display.Name, data, "--scene", "16");
        game.WaitForControl("NEW");
        var window = WindowProperties.IdOf(display.Name, "Roadsketch");
        Assert.True(Drop(display, game, window, tooLong, level));

        // MY LEVELS takes the level in; the path it cannot open is only refused.
        string taken = Path.Combine(data, PlayerLevelFiles.FolderName, "dropped.scene");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(taken) && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
        Assert.True(File.Exists(taken), $"no {taken}; {game.Stderr}");
        Assert.Equal(File.ReadAllText(level), File.ReadAllText(taken));
        game.WaitForLog("dropped: 2 files");

        // Still the game: it answers a second drop and the controls, and ends by itself with 0.
        Assert.True(Drop(display, game, window, level));
        game.WaitForLog("dropped: 1 file");
        new RealEvents(display.Name).Key("Escape");
        game.WaitForControl("MENU");
    }

    private static bool Drop(VirtualDisplay display, WindowSession game, nuint window, params string[] paths)
    {
        using var source = new XdndSource(display.Name);
        try
        {
            return source.Drop(window, 200, 200, paths.Select(XdndSource.UriOf));
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}; the game: {game.Stderr}", e);
        }
    }
}
