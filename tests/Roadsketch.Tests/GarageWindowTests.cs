/*
 * Runs the built game in a window on the garage scene for ten frames, then judges its screenshot
 * by counting pixels close to an expected colour in fixed rectangles, so the positions hold only
 * for a 1280x720 picture.
 */
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class GarageWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Counts over a half-open rectangle: x1 and y1 are outside it.
    /// </summary>
    private static int CountNear(PngImage png, int x0, int y0, int x1, int y1, int rgb)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int p = png[x, y];
            int dr = ((p >> 16) & 255) - ((rgb >> 16) & 255), dg = ((p >> 8) & 255) - ((rgb >> 8) & 255), db = (p & 255) - (rgb & 255);
            // Squared RGB distance, under 30: a channel difference of 17 each gives 867 and
            // counts, 18 each gives 972 and does not.
            if (dr * dr + dg * dg + db * db < 30 * 30) count++;
        }
        return count;
    }

    [DisplayFact]
    public void The_garage_draws_its_cars_on_show_with_the_locks_over_the_cars_to_buy()
    {
        string shot = Path.Combine(_dir.Path, "garage.png");
        var run = GameProcess.Run(["--frames", "10", "--scene", "2", "--screenshot", shot, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The jeep, free and unlocked, in its own blue; gold padlocks over the coupé, the buggy and the truck.
        Assert.True(CountNear(png, 420, 330, 600, 400, 0x2f6fd6) > 2000, "no blue jeep on show");
        foreach (int x in new[] { 219, 780, 1061 })
            Assert.True(CountNear(png, x - 40, 320, x + 40, 400, 0xffd23f) > 1000, $"no padlock at x={x}");
        Assert.True(CountNear(png, 460, 320, 540, 400, 0xffd23f) < 50, "a padlock over the jeep");
    }
}
