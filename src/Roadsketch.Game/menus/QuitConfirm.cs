using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Escape on the main menu asks before the game quits: it opens <see cref="panel"/> (QUIT or STAY), and a second
/// Escape, or STAY, closes it again. The menu's own QUIT button still quits at once. The pad's B (which is Escape
/// to the screens) only backs out: with the question open it closes it, else it moves the focus to the menu's
/// <see cref="quitButton"/>, so that A then quits, as on a console's title screen.
/// </summary>
public class QuitConfirm : Behaviour
{
    public Canvas? panel;
    public Button? quitButton;

    internal bool Asking => panel is { Enabled: true };

    protected override void Update()
    {
        if (panel is null || !Input.GetKeyDown(KeyCode.Escape)) return;
        if (Input.Gamepad.WentDown(GamepadButton.B) && !Asking)
        {
            if (quitButton is not null) Runtime.Ui.Focus.MoveTo(quitButton);
            return;
        }
        panel.Enabled = !panel.Enabled;
    }

    /// <summary>Bound to STAY: the question goes, the menu stays.</summary>
    public void stay()
    {
        if (panel is not null) panel.Enabled = false;
    }
}
