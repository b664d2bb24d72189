namespace Roadsketch.Tests.Support;

/// <summary>
/// The test assembly run as a program of its own, for window tests that need a game made in code:
/// "broken-physics ARGS..." runs the launcher with ARGS on <see cref="BrokenPhysicsGame"/>; "tile-pictures" runs
/// <see cref="TilePictureGame"/>, "tile-pictures-shuffle" <see cref="TilePictureShuffle"/>.
/// </summary>
public static class ChildProgram
{
    public const string BrokenPhysics = "broken-physics";

    public static int Main(string[] args) => args switch
    {
        [BrokenPhysics, .. var rest] => Launcher.Run(rest, Console.Out, Console.Error, BrokenPhysicsGame.Create),
        [TilePictureGame.Command] => TilePictureGame.Run(),
        [TilePictureShuffle.Command] => TilePictureShuffle.Run(),
        _ => 2,
    };
}
