using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The level's start countdown: its overlay and the countdown-running flag.</summary>
public class startenable : Behaviour
{
    public Canvas? startCountDown;
    public Text? countDown;
    public bool isCoundown;
    private float countDownCounter;
    public float countdownDelay = 1f;
    private int countDownReal = 3;
    private bool isIn;

    internal bool OverlayShown => startCountDown is { } c && c.Enabled;
}
