using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Level 1's instruction panel: shown when the level starts, with a short animation of a road being drawn.
/// Drawing, fuel and the stand-still timer wait while it is up. Dismissing it (<see cref="isStated"/>, bound to
/// the panel's button) removes the animation and starts the countdown.
/// </summary>
public class iNSTRACTIONhADDLER : Behaviour
{
    public Animator? anami;
    public Canvas? panel;

    internal bool PanelShown => panel is { } c && c.Enabled;

    protected override void Start()
    {
        if (panel is not null) panel.Enabled = true;
        // A retry goes straight to the countdown: the player has read the panel.
        if (LevelRetry.IsRetry(Runtime, GameObject.Scene)) isStated();
    }

    /// <summary>Bound to the instruction panel: hides it and starts the countdown.</summary>
    public void isStated()
    {
        if (panel is not null) panel.Enabled = false;
        if (anami is not null) Destroy(anami);
        FindFirst<startenable>()?.creat();
    }
}
