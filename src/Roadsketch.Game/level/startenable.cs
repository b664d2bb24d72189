using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level's start countdown, on the level's start object. <see cref="creat"/> freezes the level (time scale 0)
/// and shows the overlay; the count then drops from 3 by one every 10 counting frames (with the default
/// <see cref="countdownDelay"/>) and at 0 releases the car and lets time run. From then on, on every frame
/// without the pause menu, it keeps the car released and, unless the back-menu panel is up, the time scale at 1.
/// In level 1 the instruction panel starts the count; in the other levels the car's first collision with the
/// start object starts its motors and, half a second later, the count. While a level's tip card is up, the car
/// that lands is held on the pad instead, and the start goes on as the card is put away.
/// </summary>
public class startenable : Behaviour
{
    /// <summary>The accumulator reaching this drops the count by one.</summary>
    private const float StepAt = 10f;

    /// <summary>Seconds of game time from the first collision to the countdown, in levels after the first.</summary>
    private const float CountdownAfterCollision = 0.5f;

    public Canvas? startCountDown;
    public Text? countDown;
    public bool isCoundown;
    private float countDownCounter;
    public float countdownDelay = 1f;
    private int countDownReal = 3;
    private bool isIn;
    private bool _heldForTip;

    internal bool OverlayShown => startCountDown is { } c && c.Enabled;

    protected override void Update()
    {
        bool pauseMenu = FindFirst<PUSETHEGAME>() is { MenuShown: true };

        // 1. and 2. Count on frames without the pause menu, at most one step a frame.
        if (isCoundown && !pauseMenu) countDownCounter += countdownDelay;
        if (countDownCounter >= StepAt)
        {
            countDownCounter = 0f;
            countDownReal--;
        }

        // 3. The number, counting or not.
        countDown?.SetValue(countDownReal);

        // 4. to 6. Release, and keep the level running from then on.
        if (countDownReal > 0 || pauseMenu) return;
        if (FindFirst<engine>() is { } car) car.vv = false;
        if (startCountDown is not null) startCountDown.Enabled = false;
        isCoundown = false;
        if (!LevelScene.BackMenuShown(Runtime)) Time.TimeScale = 1f;
    }

    /// <summary>Starts the countdown, once: the level freezes and the overlay shows.</summary>
    public void creat()
    {
        if (isIn) return;
        Time.TimeScale = 0f;
        if (startCountDown is not null) startCountDown.Enabled = true;
        isIn = true;
        isCoundown = true;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var car = FindFirst<engine>();
        if (Scenes.ActiveBuildIndex == LevelScene.FirstLevel)
        {
            if (car is not null) car.vv = true;
            return;
        }
        if (TipCard.Shown(Runtime))
        {
            if (car is not null) car.vv = true;
            _heldForTip = true;
            return;
        }
        Invoke(nameof(creat), CountdownAfterCollision);
        if (car is not null) car.vv = false;
    }

    /// <summary>The level's tip card was put away: a car already on the pad starts as if it had just landed.</summary>
    internal void AfterTip()
    {
        if (!_heldForTip) return;
        _heldForTip = false;
        Invoke(nameof(creat), CountdownAfterCollision);
        if (FindFirst<engine>() is { } car) car.vv = false;
    }

    internal int Count => countDownReal;
    internal float Accumulator => countDownCounter;
    internal bool Started => isIn;
}
