using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Escape on the main menu asks before the game quits: it opens <see cref="panel"/> (QUIT or STAY), and a second
/// Escape, or STAY, closes it again. The menu's own QUIT button still quits at once.
/// </summary>
public class QuitConfirm : Behaviour
{
    public Canvas? panel;

    internal bool Asking => panel is { Enabled: true };

    protected override void Update()
    {
        if (panel is null || !Input.GetKeyDown(KeyCode.Escape)) return;
        panel.Enabled = !panel.Enabled;
    }

    /// <summary>Bound to STAY: the question goes, the menu stays.</summary>
    public void stay()
    {
        if (panel is not null) panel.Enabled = false;
    }
}
