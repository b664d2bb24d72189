using System.Collections;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A crash collider of a level (all of a level's crash colliders sit under one parent). The car's body or cabin
/// touching it is a crash: with lives left it plays the crash sound, stops game time for the moment and marks the
/// car as over; without lives it starts the car's destruction effect. Either way, one second of game time later
/// the back-menu panel opens, at most once per collider. A collider that caused a crash and then saw a life spent
/// disarms itself. It also carries two of the level's shared panels: the back-menu panel and the reload panel.
/// </summary>
public class gameOverScript : Behaviour
{
    /// <summary>Seconds of game time from the crash to the back-menu panel.</summary>
    private const float PanelAfter = 1f;

    public Canvas? relodPanel;
    public bool distroyEnable1;
    public Canvas? backMenupanel;
    public AudioClip? cashSound;
    public cashSondController? cash;
    private bool a;
    public bool isBlast;
    public bool isGameRestated = true;
    private savingGame? data;
    private bool isGoingture;
    public bool aaa = true;

    protected override void Start() => data = SaveFiles.SettingsOrFirstRun();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isGameRestated) return;
        if (!CarBody.Crashes(collision.GameObject.Name)) return;
        // A won level's moment is not spoilt by what the car hits under the banner.
        if (LevelComplete.Underway(Runtime)) return;
        FailureReason.NoteCrash(Runtime, this);
        var car = FindFirst<engine>();
        float lives = FindFirst<relodActive>()?.helth ?? 0f;

        // No lives left: the car's destruction effect, and the panel a second later; nothing else changes.
        if (!(lives > 0f))
        {
            if (car is not null) car.isDistroind = true;
            StartCoroutine(cashMethod());
            return;
        }

        if (data?.mainOn == true && cash is not null) cash.PlayOnce(cashSound);
        Time.TimeScale = 0f;
        if (car is not null) car.isGameover = true;
        StartCoroutine(cashMethod());
        distroyEnable1 = false;
        isGoingture = true;
        if (lives <= 1f && car is not null)
        {
            car.isHelthlow = true;
            car.casheffect?.Play();
        }
    }

    private IEnumerator cashMethod()
    {
        yield return new WaitForSeconds(PanelAfter);
        if (FindFirst<engine>() is { } car) car.isDistroind = false;
        if (aaa)
        {
            if (backMenupanel is not null) backMenupanel.Enabled = true;
            aaa = false;
        }
        if (FindFirst<PUSETHEGAME>() is { can: { } pauseMenu }) pauseMenu.Enabled = false;
    }

    /// <summary>A collider that caused a crash and then saw a life spent stops crashing from the next frame on.</summary>
    protected override void Update()
    {
        if (!isGameRestated || !distroyEnable1 || !isGoingture) return;
        // The first live collider's mark is cleared, which need not be this one's.
        if (FindFirst<gameOverScript>() is { } first) first.isGoingture = false;
        if (FindFirst<engine>() is { } car) car.isGameover = false;
        isGameRestated = false;
    }

    internal bool CausedCrash => isGoingture;
}
