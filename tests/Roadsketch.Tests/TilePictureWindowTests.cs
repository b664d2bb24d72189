using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class TilePictureWindowTests
{
    // Still road is drawn from pictures of its tiles: what the player sees must follow each change to a piece.
    [DisplayFact]
    public void A_tile_picture_shows_each_piece_that_comes_changes_or_goes()
    {
        var run = GameProcess.Run([TilePictureGame.Command], program: typeof(ChildProgram).Assembly.Location);
        Assert.True(run.ExitCode == 0, run.ToString());
        var steps = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(": ", 2)).ToDictionary(p => p[0], p => p[1]);
        // Square colours left to right: red, green, then blue and magenta as they come.
        Assert.Equal("c80000 00c800 made=1", steps["settled"]);
        // The newcomer is drawn onto the tile's picture, not a new one.
        Assert.Equal("c80000 00c800 0000c8 made=1", steps["arrived"]);
        Assert.Equal("c8c800 00c800 0000c8 made=2", steps["recoloured"]);
        // A piece that leaves is taken out of the picture: only the pixels it covered are drawn again.
        Assert.Equal("c8c800 gone 0000c8 made=2", steps["left"]);
        Assert.Equal("c8c800 gone 0000c8 00c8c8 | 00c8c8 made=2", steps["over"]);
        Assert.Equal("c8c800 gone 0000c8 | c8c800 made=2", steps["uncovered"]);
        Assert.StartsWith("c8c800 gone gone ", steps["left busy"]);
        // 100 tiles passed under a bound of one page (36 pictures of this size): no more than a page of pictures is
        // kept, on two pages at most (the one in use and the one the next pictures go to), and every tile passed
        // was drawn from a picture. Unbounded, 100 pictures would be kept on three pages.
        var bounded = steps["bounded"].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        Assert.InRange(bounded["pictures"], 1, 36);
        Assert.InRange(bounded["pages"], 1, 2);
        Assert.True(bounded["made"] >= 100, steps["bounded"]);
    }

    // Pieces leaving, coming back under newer ones and laid on top, round after round: the picture, mended only
    // where each change lay, shows exactly what drawing every piece would.
    [DisplayFact]
    public void A_tile_picture_mended_piece_by_piece_equals_the_pieces_drawn_one_by_one()
    {
        var run = GameProcess.Run([TilePictureShuffle.Command], program: typeof(ChildProgram).Assembly.Location);
        Assert.True(run.ExitCode == 0, run.ToString());
        var figures = run.Stdout.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        Assert.Equal(0, figures["differ"]);
        // One picture a tile made, at the start; every later change mended them in place.
        Assert.Equal(4, figures["made"]);
        Assert.True(figures["takenout"] >= 40, run.Stdout);
    }
}
