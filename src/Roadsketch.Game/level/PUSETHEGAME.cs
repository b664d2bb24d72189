using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level's pause, by the Escape key or the pause button. It carries the pause menu, the pause slot and the
/// pause-under-way flag; the resume asked for by the pause menu's button is carried out on this component's next
/// frame. The key leaves the back-menu panel and the countdown overlay as they are; the button hides both.
/// </summary>
public class PUSETHEGAME : Behaviour
{
    /// <summary>The pause menu.</summary>
    public Canvas? can;

    /// <summary>The pause component of the running level.</summary>
    public static PUSETHEGAME? gamepuse;

    /// <summary>True from a pause request until the resume is carried out.</summary>
    public bool correntProses;

    /// <summary>The platform option that would make the back key leave the game; this game never turns it on.</summary>
    internal static bool BackKeyQuits => false;

    protected override void Start() => gamepuse = this;

    protected override void Update()
    {
        // 1.
        if (BackKeyQuits) Time.TimeScale = 0f;

        // 2. The back key pauses (and P, the gamepad's Start); not during a win's moment, which opens the results
        // by itself and would open them under the pause menu.
        // The pad's B and Start (Escape and P to the screens) resume a pause they would otherwise keep.
        if (correntProses && can is { Enabled: true } &&
            (Input.Gamepad.WentDown(GamepadButton.B) || Input.Gamepad.WentDown(GamepadButton.Start)))
        {
            if (FindFirst<panelCreator>() is { } pauseButtons) pauseButtons.resume();
        }
        else if ((Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P)) && !LevelComplete.Underway(Runtime))
        {
            correntProses = true;
            if (!LevelScene.BackMenuShown(Runtime))
            {
                ShowMenu(true);
                gamepuse = this;
                HideLowFuel();
            }
            HideLowFuel();
            HideReloadPanel();
            Time.TimeScale = 0f;
        }

        // 3. A resume asked for by the pause menu.
        if (FindFirst<panelCreator>() is { isResume: true } buttons)
        {
            gamepuse = this;
            ShowMenu(false);
            Time.TimeScale = 1f;
            buttons.isResume = false;
            correntProses = false;
        }
    }

    /// <summary>Bound to the pause button.</summary>
    public void puesed()
    {
        if (LevelComplete.Underway(Runtime)) return;
        correntProses = true;
        if (!LevelScene.BackMenuShown(Runtime))
        {
            ShowMenu(true);
            HideLowFuel();
        }
        HideLowFuel();
        if (LevelScene.BackMenu(Runtime) is { } back) back.Enabled = false;
        if (FindFirst<startenable>() is { startCountDown: { } overlay }) overlay.Enabled = false;
        HideReloadPanel();
        Time.TimeScale = 0f;
    }

    /// <summary>The pause menu of the pause slot is up (a missing slot or menu counts as hidden).</summary>
    internal static bool SlotMenuShown => gamepuse is { IsDestroyed: false, can: { } c } && c.Enabled;

    /// <summary>
    /// As <see cref="SlotMenuShown"/>, for a car of <paramref name="runtime"/>: the slot is shared by every game
    /// of the process, and a slot another game (a test, a benchmark iteration) filled says nothing about this
    /// one, whose own first pause component answers instead.
    /// </summary>
    internal static bool SlotMenuShownFor(Runtime runtime) =>
        gamepuse is { } slot && slot.Runtime != runtime
            ? runtime.FindFirst<PUSETHEGAME>() is { } own && own.MenuShown
            : SlotMenuShown;

    internal bool MenuShown => can is { } c && c.Enabled;

    private void ShowMenu(bool shown)
    {
        if (can is not null) can.Enabled = shown;
    }

    private void HideLowFuel()
    {
        if (FindFirst<miterControll>() is { fuelLow: { } warning }) warning.Enabled = false;
    }

    private void HideReloadPanel()
    {
        if (FindFirst<gameOverScript>() is { relodPanel: { } reload }) reload.Enabled = false;
    }
}
