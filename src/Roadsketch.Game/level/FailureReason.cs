using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The back menu's reason lines: what stopped the run, noted by whatever stopped it (a crash collider, the world's
/// edge, the stand-still timer), and, while the lives are gone because of a bomb, that too; under it, what to try.
/// The first cause noted since the panel was last up is the one shown: a car that crashed and then stood in the pit
/// crashed.
/// </summary>
public class FailureReason : Behaviour
{
    internal const string CrashedText = "YOU CRASHED!";
    internal const string FellOutText = "YOU FELL OFF THE WORLD!";
    internal const string OutOfFuelText = "YOU RAN OUT OF FUEL!";
    internal const string StoodStillText = "YOU STOOD STILL FOR 6 SECONDS";
    internal const string BombText = "A BOMB TOOK ALL YOUR LIVES";

    /// <summary>The panel whose reason this is.</summary>
    public Canvas? panel;

    /// <summary>The reason line on the panel.</summary>
    public Text? line;

    /// <summary>The line under it: what to try next time.</summary>
    public Text? hint;

    private RunEnd _reason;
    private string _hazard = "";
    private bool _bomb;
    private bool _shown;

    internal RunEnd Reason => _reason;

    /// <summary>Notes why the run stopped, on the level's reason line; a cause already noted stays.</summary>
    public static void Note(Runtime runtime, RunEnd reason) => Note(runtime, reason, "");

    /// <summary>How far left of a rock face a pit's spikes or lava make it the far side of a gap, in units.</summary>
    private const float GapWidth = 14f;

    /// <summary>Notes a crash into <paramref name="hazard"/>, a crash collider ("spikes", "rock", ...); a rock face
    /// with a pit just before it is the far side of a gap.</summary>
    public static void NoteCrash(Runtime runtime, gameOverScript hazard)
    {
        string name = hazard.GameObject.Name;
        if (name == "rock face" && runtime.FindFirst<FailureReason>() is { _reason: RunEnd.None })
        {
            float x = hazard.Transform.Position.X;
            foreach (var other in runtime.FindAll<gameOverScript>())
                if (other.GameObject.Name is "spikes" or "lava" && other.Transform.Position.X is var px && px < x && px > x - GapWidth)
                    name = "gap";
        }
        Note(runtime, RunEnd.Crashed, name);
    }

    private static void Note(Runtime runtime, RunEnd reason, string hazard)
    {
        if (runtime.FindFirst<FailureReason>() is not { } r || r._reason != RunEnd.None) return;
        r._reason = reason;
        r._hazard = hazard;
        r.Write();
    }

    /// <summary>Notes that a bomb took the lives; it is told until the lives come back.</summary>
    public static void NoteBomb(Runtime runtime)
    {
        if (runtime.FindFirst<FailureReason>() is not { } r) return;
        r._bomb = true;
        r.Write();
    }

    protected override void Update()
    {
        if (_bomb && FindFirst<relodActive>() is { helth: > 0f })
        {
            _bomb = false;
            Write();
        }
        bool shown = panel is { Enabled: true };
        // The panel went: the next stop notes its own cause.
        if (!shown && _shown) _reason = RunEnd.None;
        _shown = shown;
    }

    // The lines are written as soon as the cause is known, so the panel shows them from its first frame on.
    private void Write()
    {
        if (line is not null) line.Value = Describe(_reason, _bomb, _hazard);
        if (hint is not null) hint.Value = Advice(_reason, _hazard);
    }

    /// <summary>The line for a cause, with the bomb's line over it when a bomb took the lives.</summary>
    internal static string Describe(RunEnd reason, bool bomb, string hazard = "")
    {
        string text = reason switch
        {
            RunEnd.Crashed => hazard switch
            {
                "spikes" => "YOU CRASHED INTO THE SPIKES",
                "rock" => "YOU CRASHED INTO A ROCK",
                "rock face" => "YOU CRASHED INTO THE ROCK FACE",
                "gap" => "YOU CRASHED INTO THE FAR SIDE OF THE GAP",
                "tree" => "YOU CRASHED INTO A TREE",
                "lava" => "YOU FELL INTO THE LAVA",
                _ => CrashedText,
            },
            RunEnd.FellOut => FellOutText,
            RunEnd.OutOfFuel => OutOfFuelText,
            RunEnd.StoodStill => StoodStillText,
            _ => "",
        };
        if (!bomb) return text;
        return text.Length == 0 ? BombText : BombText + "\n" + text;
    }

    /// <summary>What to try after a cause: one short line.</summary>
    internal static string Advice(RunEnd reason, string hazard = "") => reason switch
    {
        RunEnd.Crashed => hazard switch
        {
            "spikes" or "lava" or "gap" => "BRIDGE THE GAP HIGHER",
            "rock" => "DRAW A RAMP UP AND OVER THE ROCK",
            "rock face" => "DRAW THE ROAD HIGHER, OVER ITS TOP",
            "tree" => "TAKE THE ROAD HIGH OVER THE TREE",
            _ => "KEEP THE ROAD CLEAR OF IT",
        },
        RunEnd.FellOut => "DRAW THE ROAD ALL THE WAY ACROSS",
        RunEnd.OutOfFuel => "RUN THE ROAD THROUGH THE FUEL CANS",
        RunEnd.StoodStill => "START THE ROAD ON THE GROUND, KEEP IT GENTLE",
        _ => "",
    };
}
