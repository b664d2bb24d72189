/*
 * Tests how ad settings text becomes identifiers, timings and creatives, and how bad input is
 * refused. The parsing tests start from one valid text, checked as it stands and then with one
 * line spoiled, while the file tests go through Read with paths that hold nothing or something
 * other than a regular file. Each refusal is expected as a FormatException, so a caller has one
 * exception type to handle.
 */
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Ads;

public class AdSettingsFileTests
{
    private const string Good = """
        # comment
        application = "app-1"
        banner-unit = "app-1/banner"
        interstitial-unit = "app-1/card"
        rewarded-unit = "app-1/clip"
        load-seconds = 0.25
        clip-seconds = 5
        creative = car #d8342c "Red coupé"
        """;

    [Fact]
    public void A_good_file_gives_the_identifiers_timings_and_creatives()
    {
        var s = AdSettingsFile.Parse(Good, "ads.settings");
        Assert.Equal(("app-1", "app-1/banner", "app-1/card", "app-1/clip"), (s.ApplicationId, s.BannerUnit, s.InterstitialUnit, s.RewardedUnit));
        Assert.Equal((0.25, 5.0), (s.LoadSeconds, s.ClipSeconds));
        // Assert.Single also fails on a second creative; #d8342c must split into the bytes d8, 34
        // and 2c.
        Assert.Equal(new HouseCreative("car", "Red coupé", new Color(0xd8, 0x34, 0x2c)), Assert.Single(s.Creatives));
        Assert.True(s.Serves("app-1/clip"));
        Assert.False(s.Serves(""));
    }

    [Theory]
    [InlineData("application = app-1", ":2: expected a text in double quotes")]
    [InlineData("application = \"has space\"", ":2: an identifier is 1 to")]
    [InlineData("load-seconds = NaN", "expected seconds from 0 to 30")]
    [InlineData("clip-seconds = 0.5", "expected seconds from 1 to 60")]
    [InlineData("creative = car red \"x\"", "expected 'creative = kind #rrggbb")]
    [InlineData("colour = blue", "unknown setting 'colour'")]
    [InlineData("just words", "expected 'key = value'")]
    public void A_bad_line_is_refused_with_its_file_and_line(string line, string message)
    {
        string text = Good.Replace("# comment", "# comment\n" + line.Replace("application", "application"));
        if (line.StartsWith("application")) text = Good.Replace("application = \"app-1\"", line);
        var e = Assert.Throws<FormatException>(() => AdSettingsFile.Parse(text, "ads.settings"));
        Assert.StartsWith("ads.settings", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_identifier_or_file_is_refused()
    {
        var e = Assert.Throws<FormatException>(() => AdSettingsFile.Parse("application = \"a\"", "ads.settings"));
        Assert.Contains("'banner-unit' is not set", e.Message);
        // The fresh GUID names a path where nothing exists, and Assert.Throws accepts only
        // FormatException itself, so a FileNotFoundException getting through would fail here.
        Assert.Throws<FormatException>(() => AdSettingsFile.Read(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
    }

    /// <summary>
    /// The /dev entries are link targets, while "pipe" and "folder" only select what the test
    /// creates.
    /// </summary>
    public static TheoryData<string, string> NotRegular() => new()
    {
        { "/dev/zero", "it is a device" },
        { "/dev/urandom", "it is a device" },
        { "pipe", "it is a pipe" },
        { "folder", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task An_ad_settings_path_that_is_not_a_regular_file_is_refused_at_once(string what, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "roadsketch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "ads.settings");
            if (what == "folder") Directory.CreateDirectory(path);
            else if (what == "pipe")
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
            else File.CreateSymbolicLink(path, what);

            // Read today, a pipe waits for a writer for ever and a device grows without end: bounded here.
            var e = await Assert.ThrowsAsync<FormatException>(
                () => Task.Run(() => AdSettingsFile.Read(path)).WaitAsync(TimeSpan.FromMinutes(1)));
            // The message names the file without its directory, and a device reached through a
            // symbolic link must be reported as the device.
            Assert.Equal($"ads.settings: not a regular file ({kind})", e.Message);
        }
        finally
        {
            // The recursive delete removes a symbolic link itself, not the device it points to.
            Directory.Delete(dir, recursive: true);
        }
    }
}
