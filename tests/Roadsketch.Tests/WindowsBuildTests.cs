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

    // Wine hands an X drag and drop to the window as the system's drop message. The game reads the files from that
    // message itself ("dropped: N files" in the log comes from its own reading only) and the window library copies
    // none: its copy of a path over 4,096 bytes, as a long-path system can hand over, would kill the game.
    [WindowsBuildFact(Window = true)]
    public void Files_dropped_on_the_window_are_read_by_the_game_and_a_path_too_long_for_the_window_library_stops_nothing()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        string data = Path.Combine(_dir.Path, "data");
        var editor = Roadsketch.Game.LevelEditor.New("dropped");
        string level = Path.Combine(_dir.Path, "dropped.scene");
        File.WriteAllText(level, Roadsketch.Game.PlayerLevelWriter.Write(editor.Level));
        string tooLong = "/" + string.Join('/', Enumerable.Repeat(new string('d', 99), 50)) + "/x.scene";
        using var game = new WindowSession([WindowsBuild.Exe], display.Name, data, ["--scene", "16"], WindowsBuild.Wine);
        game.WaitForControl("NEW");
        var window = WindowProperties.IdOf(display.Name, "Roadsketch");

        Drop(display, window, tooLong, level);
        game.WaitForLog("dropped: ");
        string taken = Path.Combine(data, Roadsketch.Game.PlayerLevelFiles.FolderName, "dropped.scene");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(taken) && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
        Assert.True(File.Exists(taken), $"no {taken}");

        // Still the game: it takes a second drop and answers the keys.
        Drop(display, window, level);
        game.WaitForLog("dropped: 1 file");
        new RealEvents(display.Name).Key("Escape");
        game.WaitForControl("MENU");
    }

    // A player's first start (no tool option, so the window is fitted): the largest 16:9 in nine tenths of the work
    // area the system names, read from its list of displays. Wine names a bare X server's whole screen (the Wine
    // session's first: the tests' screens are all 1280 x 720).
    [WindowsBuildFact(Window = true)]
    public void A_first_start_fits_the_window_into_the_work_area_the_system_names()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var start = new System.Diagnostics.ProcessStartInfo(WindowsBuild.Wine) { UseShellExecute = false };
        foreach (var a in (string[])[WindowsBuild.Exe, "--data-dir", _dir.Path]) start.ArgumentList.Add(a);
        foreach (var (name, value) in WindowsBuild.WineEnvironment) start.Environment[name] = value;
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("XAUTHORITY");
        using var game = System.Diagnostics.Process.Start(start)!;
        try
        {
            string log = Path.Combine(_dir.Path, "roadsketch.log");
            string? placed = null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (placed is null && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                Thread.Sleep(200);
                if (!File.Exists(log)) continue;
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                placed = new StreamReader(stream).ReadToEnd().Split('\n').FirstOrDefault(l => l.Contains("window placed"));
            }
            Assert.NotNull(placed);
            Assert.EndsWith("window placed 1152x648 at 64,36 on display 0", placed.TrimEnd('\r'));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
    }

    private static void Drop(VirtualDisplay display, nuint window, params string[] paths)
    {
        using var source = new XdndSource(display.Name);
        Assert.True(source.Drop(window, 200, 200, paths.Select(XdndSource.UriOf)), "the window did not take the drop");
    }
}
