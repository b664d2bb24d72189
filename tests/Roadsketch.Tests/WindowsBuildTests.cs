using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The published Windows build as a Windows player gets it, run under Wine: a windowed program (no console beside the
// game) that still answers on the terminal it was started from, whose quick clicks and key taps count, and whose
// window is drawn whole when the system makes it smaller than asked.
public class WindowsBuildTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowsBuildFact]
    public void The_program_is_windowed_with_every_icon_size_and_still_prints_its_summary_line_and_its_errors()
    {
        byte[] exe = File.ReadAllBytes(WindowsBuild.Exe);
        Assert.Equal(2, WindowsBuild.Subsystem(WindowsBuild.Exe));
        // Each image of the icon file (16 to 256 px) is among the program's resources as it is in the file.
        byte[] ico = File.ReadAllBytes(WindowsBuild.RepositoryFile("packaging/roadsketch.ico"));
        for (int i = 0; i < BitConverter.ToUInt16(ico, 4); i++)
        {
            int length = BitConverter.ToInt32(ico, 6 + 16 * i + 8), at = BitConverter.ToInt32(ico, 6 + 16 * i + 12);
            Assert.True(exe.AsSpan().IndexOf(ico.AsSpan(at, length)) >= 0, $"the program lacks the icon's image {i + 1}");
        }

        // The folder carries the notices of what it bundles, the .NET runtime's among them, and is zipped beside.
        string notices = File.ReadAllText(Path.Combine(WindowsBuild.Folder!, "THIRD-PARTY-NOTICES.txt"));
        foreach (var part in (string[])["Raylib-cs", "Aether.Physics2D", ".NET Runtime uses"]) Assert.Contains(part, notices);
        string zip = Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(WindowsBuild.Folder!))!, $"Roadsketch-{GameVersion.Text}-win-x64.zip");
        using (var archive = System.IO.Compression.ZipFile.OpenRead(zip))
            Assert.NotNull(archive.GetEntry("Roadsketch.exe"));

        var run = WindowsBuild.Run("--headless", "--scene", "3", "--frames", "120", "--data-dir", _dir.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("frames=120 scene=3 ", run.Stdout);

        var wrong = WindowsBuild.Run("--scene", "x");
        Assert.Equal(2, wrong.ExitCode);
        Assert.StartsWith("roadsketch: ", wrong.Stderr);
    }

    [WindowsBuildFact(Window = true)]
    public void In_a_window_the_system_clamps_quick_clicks_and_taps_count_and_the_frame_is_drawn_whole()
    {
        // A 1280 x 720 screen: the 1280 x 720 window the game asks for, with its title bar, does not fit, and the
        // system makes its drawing area shorter.
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        using var game = new WindowSession([WindowsBuild.Exe], display.Name, _dir.Path, ["--scene", "1"], WindowsBuild.Wine);

        var play = game.WaitForControl("PLAY");
        var drawn = game.WaitForWindow();
        var (width, height, left, top) = events.WindowGeometry("Roadsketch");
        Assert.True(width == 1280 && height < 720, $"the window is {width}x{height}: the system did not clamp it");
        Assert.Equal((width, height), (drawn.Width, drawn.Height));

        events.Click(left + play.CenterX, top + play.CenterY);
        game.WaitForControl("JEEP");
        events.Key("Escape");
        game.WaitForControl("SETTINGS");

        events.Key("F12");
        var shot = game.WaitForScreenshot();
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The main menu's sky runs to the top edge: drawn at the asked-for height, the top rows would be missing
        // (black in the screenshot).
        int black = Enumerable.Range(0, shot.Width).Count(x => shot[x, 0] == 0);
        Assert.True(black < shot.Width / 10, $"{black} of the top row's {shot.Width} pixels are black");
    }
}
