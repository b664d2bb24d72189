using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Makes lost lives visible on the lives bar: a light trail behind the bar keeps showing what was there, holds a
/// moment and then runs down to the bar's value, while the bar's frame flashes. The bar itself always shows the
/// lives as they are. Counts real frame time, so the drain shows even while a crash holds game time still.
/// </summary>
public class LivesDrain : Behaviour
{
    /// <summary>Seconds the trail holds before it runs down.</summary>
    private const float Hold = 0.3f;

    /// <summary>How fast the trail runs down, in bar values per second (a full bar takes about 0.6 s).</summary>
    private const float DrainRate = 1.6f;

    /// <summary>Seconds the frame flashes after a loss.</summary>
    private const float FlashSeconds = 0.8f;

    /// <summary>The lives bar.</summary>
    public Slider? bar;

    /// <summary>The trail behind it.</summary>
    public Slider? trail;

    /// <summary>The bar's frame, flashed on a loss.</summary>
    public Image? frame;

    /// <summary>The frame's flash colour.</summary>
    public Color flashColor = new(255, 77, 90);

    private Color _frameColor;
    private float _hold, _flash;

    protected override void Start()
    {
        if (frame is not null) _frameColor = frame.OutlineColor;
        if (trail is not null && bar is not null) trail.Value = bar.Value;
    }

    protected override void Update()
    {
        if (bar is null || trail is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (trail.Value < bar.Value) trail.Value = bar.Value;
        else if (trail.Value > bar.Value)
        {
            if (_hold <= 0f && _flash <= 0f) (_hold, _flash) = (Hold, FlashSeconds);
            if (_hold > 0f) _hold -= dt;
            else trail.Value = MathF.Max(bar.Value, trail.Value - DrainRate * dt);
        }
        else _hold = 0f;

        if (frame is null) return;
        if (_flash > 0f)
        {
            _flash -= dt;
            // Three blinks over the flash, then the frame's own colour again.
            bool on = _flash > 0f && (int)(_flash / (FlashSeconds / 6f)) % 2 == 0;
            frame.OutlineColor = on ? flashColor : _frameColor;
        }
    }

    internal float Trail => trail?.Value ?? 0f;
}
