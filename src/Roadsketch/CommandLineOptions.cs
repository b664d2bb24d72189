using Roadsketch.Game;

namespace Roadsketch;

/// <summary>What the command line asked for. Paths are kept as given; the launcher resolves them.</summary>
public sealed class CommandLineOptions
{
    /// <summary>The build index to start in.</summary>
    public int Scene { get; init; } = GameBoot.FirstScene;

    /// <summary>--data-dir: where saves and the log go instead of the usual place.</summary>
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>--frames: how many frames to run before stopping; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>--pointer: a pointer script fed to the game instead of the mouse.</summary>
    public string? PointerScript { get; init; }

    /// <summary>--screenshot: the PNG written after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>--autopilot: the game draws the road ahead of the car itself, through the pointer input.</summary>
    public bool Autopilot { get; init; }

    /// <summary>--demo: the level (1 to 11) the game plays by itself, on saves in a temporary folder.</summary>
    public int? Demo { get; init; }

    /// <summary>--record: where the run's pointer and keys are written as a pointer script.</summary>
    public string? Record { get; init; }

    /// <summary>--trace: where a headless run writes its summary line every <see cref="TraceEvery"/> frames.</summary>
    public string? Trace { get; init; }

    /// <summary>--trace-every: how many frames apart the trace's lines are (default 1, every frame).</summary>
    public int TraceEvery { get; init; } = 1;

    /// <summary>--timing: print how long the window took to draw its first frame.</summary>
    public bool Timing { get; init; }

    /// <summary>--controls: list the usable controls after the summary line (window: at the last frame).</summary>
    public bool Controls { get; init; }

    /// <summary>--level: a player's level file to play (the scene is then the play scene).</summary>
    public string? Level { get; init; }

    /// <summary>--verify: a player's level file for the autopilot to prove, headless.</summary>
    public string? Verify { get; init; }

    /// <summary>--car: the car type --verify plays with.</summary>
    public int? Car { get; init; }

    /// <summary>--check-run: a won run's tape to replay headless and judge.</summary>
    public string? CheckRun { get; init; }

    /// <summary>--upgrades: the engine, fuel and balance steps of the car --check-run drives.</summary>
    public int[]? Upgrades { get; init; }

    /// <summary>--check-worker: serve a level server's checks from standard input, one after another.</summary>
    public bool CheckWorker { get; init; }

    public bool Help { get; init; }

    /// <summary>--version: print the game's name and version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>--fps: the most frames a second the window draws; null draws at the rate the game asks for.</summary>
    public int? Fps { get; init; }
}
