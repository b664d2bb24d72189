using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The level's pause: the pause menu, the pause slot and the pause-under-way flag.</summary>
public class PUSETHEGAME : Behaviour
{
    /// <summary>The pause menu.</summary>
    public Canvas? can;

    /// <summary>The pause component of the running level.</summary>
    public static PUSETHEGAME? gamepuse;

    /// <summary>True from a pause request until the resume is carried out.</summary>
    public bool correntProses;

    protected override void Start() => gamepuse = this;

    /// <summary>The pause menu of the pause slot is up (a missing slot or menu counts as hidden).</summary>
    internal static bool SlotMenuShown => gamepuse is { IsDestroyed: false, can: { } c } && c.Enabled;

    internal bool MenuShown => can is { } c && c.Enabled;
}
