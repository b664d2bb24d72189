using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class AdWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [DisplayFact]
    public void With_no_lives_left_the_continue_button_plays_the_rewarded_clip_over_the_level()
    {
        // Level 1 as it is, except that the lives are gone, a checkpoint stands at the start and the back-menu panel
        // is up: the continue button reads "TRY MORE.." and offers the clip. The checkpoint stands well within 3 units of
        // the car on its pad, so that it counts as passed.
        string content = _dir.CopyOfContent();
        string level1 = Directory.GetFiles(Path.Combine(content, "scenes"), "03-*.scene").Single();
        File.AppendAllText(level1, "\nset cp1/point pos=2,1\nset ui/switches:relodActive helth=0\nset ui/backMenu:Canvas Enabled=true\n");
        string script = _dir.File("taps.txt", "2 tap GO!\n150 tap TRY MORE..\n");
        string before = Path.Combine(_dir.Path, "panel.png"), during = Path.Combine(_dir.Path, "clip.png");
        var env = new Dictionary<string, string?> { ["ROADSKETCH_CONTENT_DIR"] = content };

        var panel = GameProcess.Run(["--frames", "140", "--scene", "3", "--pointer", script, "--screenshot", before,
            "--data-dir", _dir.Path], env);
        var clip = GameProcess.Run(["--frames", "160", "--scene", "3", "--pointer", script, "--screenshot", during,
            "--data-dir", _dir.Path], env);

        Assert.True(panel.ExitCode == 0, panel.ToString());
        Assert.True(clip.ExitCode == 0, clip.ToString());
        // Above the panel the level is dimmed; the clip's card there is bright sky.
        Assert.True(Brightness(PngImage.Read(before), 640, 180) < 120);
        Assert.True(Brightness(PngImage.Read(during), 640, 180) > 160);
    }

    private static int Brightness(PngImage png, int x, int y)
    {
        int p = png[x * png.Width / 1280, y * png.Height / 720];
        return ((p >> 16 & 0xff) + (p >> 8 & 0xff) + (p & 0xff)) / 3;
    }
}
