using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The back-menu panel's buttons after a crash. Continue puts the car back at the last checkpoint passed (spending a
/// life) or at the level's start; with no lives left it first offers the rewarded video, whose reward brings the
/// lives back. The main-menu button gives the level up and opens the results. The label of the continue button
/// says which it will be: "RELOAD", "CONTINUE" or "TRY MORE..".
/// </summary>
public class gameOverBackPanel : Behaviour
{
    internal const string ReloadLabel = "RELOAD";
    internal const string ContinueLabel = "CONTINUE";
    internal const string TryMoreLabel = "TRY MORE..";

    // What each label's press does, in the line under the button.
    internal const string ReloadNote = "BACK TO THE START PAD: A NEW ATTEMPT, LIVES KEPT";
    internal const string ContinueNote = "BACK TO THE FLAG: A LIFE FOR A FULL TANK, FUEL CANS AHEAD BACK";
    internal const string TryMoreNote = "PLAYS A SHORT CLIP FOR FULL LIVES";

    /// <summary>The lives a watched video gives back; the continue that follows spends one of them.</summary>
    internal const float LivesAfterVideo = 4f;

    public GameObject? startpointAgain;
    public Vector2 backposiition;
    public Button? button;
    public Text? buttonText;
    public GameObject? startpointBack;
    public int u;
    public Canvas? ErroWhathingvideo;
    /// <summary>The line under the continue button that says what it does.</summary>
    public Text? buttonNote;
    private string appId = "";
    private string rewadedAddId = "";
    private RewardedVideoAd? gameOverVideoAdds;

    // The video's events come from another thread; these bring them onto the frame loop, and only while this
    // panel is alive. Kept so that they are registered once and dropped when the panel goes.
    private EventHandler? _rewarded;
    private EventHandler? _closed;
    private GameObject? _pad;
    private readonly List<gameSaverforcontinue> _checkpoints = new();
    private readonly List<gameOverScript> _colliders = new();

    protected override void Awake()
    {
        appId = Runtime.Ads.Settings.ApplicationId;
        rewadedAddId = Runtime.Ads.Settings.RewardedUnit;
    }

    protected override void Start()
    {
        Runtime.Ads.Initialize(appId);
        gameOverVideoAdds = Runtime.Ads.RewardedVideo;
        loadAdds();
    }

    public void loadAdds()
    {
        if (gameOverVideoAdds is null) return;
        if (_rewarded is null)
        {
            _rewarded = FrameLoopHandler.For(this, getting);
            gameOverVideoAdds.OnAdRewarded += _rewarded;
        }
        if (_closed is null)
        {
            _closed = FrameLoopHandler.For(this, HandleRewardedAdClosed);
            gameOverVideoAdds.OnAdClosed += _closed;
        }
        var request = new AdRequest.Builder().Build();
        gameOverVideoAdds.LoadAd(request, rewadedAddId);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => loadAdds();

    /// <summary>The video was watched to the end: full lives again.</summary>
    public void getting(object? sender, EventArgs args)
    {
        if (FindFirst<relodActive>() is { } lives) lives.helth = LivesAfterVideo;
        if (FindFirst<engine>() is { } car)
        {
            car.isenter = false;
            car.isHelthlow = false;
            car.isDistroind = false;
        }
        if (buttonText is not null) buttonText.Value = ContinueLabel;
        if (buttonNote is not null) buttonNote.Value = ContinueNote;
    }

    public void okbutton()
    {
        loadAdds();
        if (ErroWhathingvideo is not null) ErroWhathingvideo.Enabled = false;
    }

    protected override void Update()
    {
        var car = FindFirst<engine>();
        if (Lives() < 2f && car is not null)
        {
            car.isenter = true;
            car.isHelthlow = true;
        }
        if (Lives() == 0f && car is not null) car.isDistroind = true;
        int n = gameSaverforcontinue.PassedIn(Runtime);
        u = n;
        if (buttonText is null) return;
        if (n == 0) buttonText.Value = ReloadLabel;
        else if (Lives() > 0f) buttonText.Value = ContinueLabel;
        else buttonText.Value = TryMoreLabel;
        if (buttonNote is not null)
            buttonNote.Value = n == 0 ? ReloadNote : Lives() > 0f ? ContinueNote : TryMoreNote;
    }

    /// <summary>The continue button.</summary>
    public void contuneButtonRuntime()
    {
        int n = gameSaverforcontinue.PassedIn(Runtime);
        if (n >= 1) ContinueFromCheckpoint(n);
        else if (n == 0) ReloadFromStart();
    }

    private void ContinueFromCheckpoint(int n)
    {
        if (Lives() == 0f)
        {
            if (gameOverVideoAdds is not null && gameOverVideoAdds.IsLoaded()) gameOverVideoAdds.Show();
            else
            {
                loadAdds();
                if (ErroWhathingvideo is not null) ErroWhathingvideo.Enabled = true;
            }
        }
        // The continue waits for the reward and a second press.
        if (!(Lives() > 0f)) return;

        FindFirst<relodActive>()?.relodActivePanel();
        _checkpoints.Clear();
        Runtime.FindAll(_checkpoints);
        foreach (var checkpoint in _checkpoints)
            if (checkpoint.myname == n) backposiition = checkpoint.myposition;
        _checkpoints.Clear();
        Time.TimeScale = 1f;
        HideBackMenu();
        ResetCar();
        if (startpointAgain is not null)
        {
            // One pad at a time: the one under the last respawn goes, so continues do not pile pads up.
            if (_pad is { IsDestroyed: false } old) Destroy(old);
            _pad = Instantiate(startpointAgain, new Vector3(backposiition.X, backposiition.Y - 1f, 0f), Quaternion.Identity);
            _pad.SetActive(true);
        }
        FindFirst<savepointHaddler>()?.savepointMover(backposiition);
        Restarted(backposiition.X);
    }

    /// <summary>Bound to the back menu's RETRY: the level starts again, fresh.</summary>
    public void retry() => LevelRetry.Retry(Runtime);

    private void ReloadFromStart()
    {
        // Back to the start pad is a new attempt: the level is as it was at its start (pickups, bombs, no road,
        // the clock and the ghost from the start), and only the lives stay as they were.
        if (LevelRetry.Retry(Runtime, keepLives: true)) return;
        if (startpointBack is not null)
        {
            var p = startpointBack.Transform.Position;
            backposiition = new Vector2(p.X, p.Y);
        }
        Time.TimeScale = 1f;
        ResetCar();
        FindFirst<savepointHaddler>()?.savepointMover(backposiition);
        HideBackMenu();
        Restarted(float.MaxValue);
    }

    /// <summary>The main-menu button: the level is given up and recorded as lost; the results open.</summary>
    public void mainMenubutton()
    {
        // A player's level records nothing of the game's: it goes back to the editor.
        if (PlayerLevelSession.Ends(Runtime, won: false)) return;
        new NEXTlEVALSCRIPT(Runtime).buckButton(false);
        Scenes.LoadScene(NEXTlEVALSCRIPT.ResultsScene);
    }

    protected override void OnDestroy()
    {
        if (gameOverVideoAdds is null) return;
        if (_rewarded is not null) gameOverVideoAdds.OnAdRewarded -= _rewarded;
        if (_closed is not null) gameOverVideoAdds.OnAdClosed -= _closed;
        _rewarded = _closed = null;
    }

    private float Lives() => FindFirst<relodActive>()?.helth ?? 0f;

    // The car resets itself on its next frame; its smoke stops now.
    private void ResetCar()
    {
        if (FindFirst<engine>() is not { } car) return;
        car.abxx = true;
        car.casheffect?.Stop();
        HideBackMenu();
    }

    private void HideBackMenu()
    {
        if (LevelScene.BackMenu(Runtime) is { } panel) panel.Enabled = false;
    }

    // The car is back on the road at x: the level ahead of it is as it was (fuel cans, bombs).
    private void Restarted(float x)
    {
        // An Escape (or the window's focus loss) over the back menu marked a pause under way with no pause menu to
        // resume it from; the car is back on the road now, so drawing must work again.
        if (FindFirst<PUSETHEGAME>() is { } pause && !pause.MenuShown) pause.correntProses = false;
        _colliders.Clear();
        Runtime.FindAll(_colliders);
        foreach (var collider in _colliders) collider.isGameRestated = true;
        _colliders.Clear();
        ContinueAhead.Restore(Runtime, x);
    }
}
