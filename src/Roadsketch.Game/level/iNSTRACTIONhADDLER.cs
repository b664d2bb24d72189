using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Level 1's instruction panel; drawing, fuel and the stand-still timer wait while it is up.</summary>
public class iNSTRACTIONhADDLER : Behaviour
{
    public Animator? anami;
    public Canvas? panel;

    internal bool PanelShown => panel is { } c && c.Enabled;
}
