using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Shows <see cref="Notice"/> for a moment each time <see cref="Button"/> saves the settings: the scene's text
/// ("SAVED") when the settings file was written, <see cref="FailedValue"/> when it could not be.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public Button? Button;
    public Text? Notice;
    /// <summary>Seconds the notice stays up (real time, so it shows while the game is frozen too).</summary>
    public float Seconds = 1.5f;
    /// <summary>What the notice says when the write failed (the log and standard error say why).</summary>
    public string FailedValue = "NOT SAVED";

    private float _left;
    private bool _pending;
    private string _savedValue = "";

    protected override void Start()
    {
        if (Button is not null) Button.Clicked += Show;
        if (Notice is not null)
        {
            _savedValue = Notice.Value;
            Notice.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Button is not null) Button.Clicked -= Show;
    }

    // The click's own save may run after this handler: the outcome is read on the next update.
    private void Show() => _pending = true;

    protected override void Update()
    {
        if (_pending)
        {
            _pending = false;
            _left = Seconds;
            if (Notice is not null)
            {
                Notice.Value = SaveFiles.Settings.LastWriteSucceeded ? _savedValue : FailedValue;
                Notice.Enabled = true;
            }
            return;
        }
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && Notice is not null) Notice.Enabled = false;
    }
}
