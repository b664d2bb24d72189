using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Soak;

/// <summary>
/// One scene of the game, headless, driven frame by frame by a <see cref="RandomPlayer"/>. When the player finds
/// the quit button the game starts again in the same scene with the next seed, so a soak never runs out of game.
/// </summary>
public sealed class SoakRun
{
    private readonly string _contentRoot;
    private readonly int _scene;
    private int _seed;

    public SoakRun(string contentRoot, int scene, int seed)
    {
        _contentRoot = contentRoot;
        _scene = scene;
        _seed = seed;
        Runtime = Start();
    }

    public Runtime Runtime { get; private set; }

    /// <summary>How often the player quit and the game was started again.</summary>
    public int Restarts { get; private set; }

    public void Frame()
    {
        if (Runtime.QuitRequested)
        {
            Restarts++;
            _seed++;
            Runtime = Start();
        }
        Runtime.RunFrame(1.0 / 60.0);
        Runtime.EndFrame();
    }

    // The scene as the command line starts it: a level gets its car.
    private Runtime Start()
    {
        var runtime = GameBoot.CreateRuntime(_contentRoot);
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.Repeatable = true;
        runtime.Scenes.LoadScene(_scene);
        runtime.EndFrame();
        CarMoveIn.BringCarIntoDirectStart(runtime);
        runtime.InputSource = new RandomPlayer(_seed);
        return runtime;
    }
}
