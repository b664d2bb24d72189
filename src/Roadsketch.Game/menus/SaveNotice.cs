using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Shows <see cref="Notice"/> for a moment each time <see cref="Button"/> is clicked ("SAVED", say).</summary>
public sealed class SaveNotice : Behaviour
{
    public Button? Button;
    public Text? Notice;
    /// <summary>Seconds the notice stays up (real time, so it shows while the game is frozen too).</summary>
    public float Seconds = 1.5f;

    private float _left;

    protected override void Start()
    {
        if (Button is not null) Button.Clicked += Show;
        if (Notice is not null) Notice.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Button is not null) Button.Clicked -= Show;
    }

    private void Show()
    {
        _left = Seconds;
        if (Notice is not null) Notice.Enabled = true;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && Notice is not null) Notice.Enabled = false;
    }
}
