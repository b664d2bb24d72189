using System.Globalization;
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// How the level page says which levels are open: a locked level's button is dimmed (its padlock badge is set by
/// the garage), a click on it says on the page's hint line what opens it, and a won level wears a check mark where
/// the padlock was. Set up when the garage starts, from the level record.
/// </summary>
public class LevelPageLocks : Behaviour
{
    /// <summary>The buttons of levels 1 to 11, in order.</summary>
    public Button?[] levelButtons = [];
    /// <summary>The page's line for what a click on a locked level has to say.</summary>
    public Text? hint;
    /// <summary>Played with a locked level's explanation.</summary>
    public AudioSource? refusalSound;
    public Color lockedTextColor = new(150, 160, 180, 150);
    public Color wonMarkColor = new(46, 158, 91);

    private readonly List<GameObject> _wonMarks = new();

    /// <summary>What opens <paramref name="level"/>: winning the level before it.</summary>
    public static string OpensWhen(int level) =>
        string.Create(CultureInfo.InvariantCulture, $"LEVEL {level} OPENS WHEN YOU WIN LEVEL {level - 1}");

    internal IReadOnlyList<GameObject> WonMarks => _wonMarks;

    protected override void Start()
    {
        if (hint is not null) hint.Value = "";
        int completed = SaveFiles.LevelOrFirstRun().NumbercompletedLevel;
        for (int i = 0; i < levelButtons.Length && i < GarageRules.LevelCount; i++)
        {
            if (levelButtons[i] is not { } button) continue;
            int level = i + 1;
            if (completed < GarageRules.ThresholdOf(level))
            {
                Dim(button);
                button.LockedClicked += () => Explain(level);
            }
            else if (completed >= GarageRules.SceneOf(level))
            {
                _wonMarks.Add(WonMark(button));
            }
        }
    }

    private void Explain(int level)
    {
        if (hint is not null) hint.Value = OpensWhen(level);
        refusalSound?.Play();
    }

    // The number and the word on a locked button fade with it.
    private void Dim(Button button)
    {
        var texts = new List<Text>();
        button.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
            if (text.GameObject.Name is not ("medal stars" or "medal time")) text.Color = lockedTextColor;
    }

    // A green disc with a tick at the button's top-right corner, where a locked level has its padlock.
    private GameObject WonMark(Button button)
    {
        var mark = Runtime.CreateObject("won mark", button.Transform);
        var rect = mark.AddComponent<UiRect>();
        rect.Anchor = new Vector2(1f, 0f);
        rect.Position = new Vector2(-8f, 8f);
        rect.Size = new Vector2(44f, 44f);
        var disc = mark.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = wonMarkColor;
        disc.OutlineColor = Color.White;
        disc.OutlineWidth = 3f;
        var tick = Runtime.CreateObject("won tick", mark.Transform);
        var tickRect = tick.AddComponent<UiRect>();
        tickRect.Size = new Vector2(44f, 44f);
        var text = tick.AddComponent<Text>();
        text.Value = "\u2713";
        text.FontSize = 30f;
        text.Color = Color.White;
        return mark;
    }
}
