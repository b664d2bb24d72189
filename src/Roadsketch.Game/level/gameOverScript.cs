using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A crash collider of a level. It also carries two of the level's shared panels: the back-menu panel (continue
/// or give up) and the reload panel. The crash behaviour joins with the crash rules; for now it holds the switches.
/// </summary>
public class gameOverScript : Behaviour
{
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
}
