using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The back menu's reason line: what stopped the run, noted by whatever stopped it (a crash collider, the world's
/// edge, the stand-still timer), and, while the lives are gone because of a bomb, that too. The first cause noted
/// since the panel was last up is the one shown: a car that crashed and then stood in the pit crashed.
/// </summary>
public class FailureReason : Behaviour
{
    internal const string CrashedText = "YOU CRASHED!";
    internal const string FellOutText = "YOU FELL OFF THE WORLD!";
    internal const string OutOfFuelText = "OUT OF FUEL! FUEL CANS FILL THE TANK";
    internal const string StoodStillText = "YOU STOOD STILL FOR 6 SECONDS";
    internal const string CameToStopText = "YOUR CAR CAME TO A STOP";
    internal const string BombText = "A BOMB TOOK ALL YOUR LIVES";

    /// <summary>The panel whose reason this is.</summary>
    public Canvas? panel;

    /// <summary>The reason line on the panel.</summary>
    public Text? line;

    private RunEnd _reason;
    private bool _bomb;
    private bool _shown;

    internal RunEnd Reason => _reason;

    /// <summary>Notes why the run stopped, on the level's reason line; a cause already noted stays.</summary>
    public static void Note(Runtime runtime, RunEnd reason)
    {
        if (runtime.FindFirst<FailureReason>() is not { } r || r._reason != RunEnd.None) return;
        r._reason = reason;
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

    // The line is written as soon as the cause is known, so the panel shows it from its first frame on.
    private void Write()
    {
        if (line is not null) line.Value = Describe(_reason, _bomb);
    }

    /// <summary>The line for a cause, with the bomb's line under it when a bomb took the lives.</summary>
    internal static string Describe(RunEnd reason, bool bomb)
    {
        string text = reason switch
        {
            RunEnd.Crashed => CrashedText,
            RunEnd.FellOut => FellOutText,
            RunEnd.OutOfFuel => OutOfFuelText,
            RunEnd.StoodStill => StoodStillText,
            RunEnd.CameToStop => CameToStopText,
            _ => "",
        };
        if (!bomb) return text;
        return text.Length == 0 ? BombText : BombText + "\n" + text;
    }
}
