using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Shows <see cref="Notice"/> for a moment each time <see cref="Button"/> saves the settings: the scene's text
/// ("SAVED", in the scene's colour) when the settings file was written, <see cref="FailedValue"/> in
/// <see cref="WarningColor"/> when it could not be. While a save file is there that the game cannot read, and so
/// does not save over, the notice says so in the warning colour from the moment the screen opens.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public Button? Button;
    public Text? Notice;
    /// <summary>Seconds the notice stays up (real time, so it shows while the game is frozen too).</summary>
    public float Seconds = 1.5f;
    /// <summary>What the notice says when the write failed (the log and standard error say why).</summary>
    public string FailedValue = "NOT SAVED";
    /// <summary>The colour of every notice that saving does not work.</summary>
    public Color WarningColor = new(255, 107, 94, 255);

    private float _left;
    private bool _pending;
    private string _savedValue = "";
    private Color _savedColor;

    protected override void Start()
    {
        if (Button is not null) Button.Clicked += Show;
        if (Notice is not null)
        {
            _savedValue = Notice.Value;
            _savedColor = Notice.Color;
            Notice.Enabled = false;
        }
        ShowStandingWarning();
    }

    /// <summary>Up for as long as a save file cannot be read: there is no moment at which that stops mattering.</summary>
    private void ShowStandingWarning()
    {
        if (Notice is null || SaveFiles.SaveProblem != SaveFiles.NotBeingSavedMessage) return;
        Notice.Value = SaveFiles.NotBeingSavedMessage;
        Notice.Color = WarningColor;
        Notice.Enabled = true;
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
                bool saved = SaveFiles.SettingsSaved;
                Notice.Value = saved ? _savedValue
                    : SaveFiles.SaveProblem == SaveFiles.NotBeingSavedMessage ? SaveFiles.NotBeingSavedMessage : FailedValue;
                Notice.Color = saved ? _savedColor : WarningColor;
                Notice.Enabled = true;
            }
            return;
        }
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f || Notice is null) return;
        Notice.Enabled = false;
        ShowStandingWarning();
    }
}
