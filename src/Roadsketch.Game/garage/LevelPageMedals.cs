using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level page's medals: under each level's button, the stars of its best run and its time ("☆☆☆" for an open level
/// not won yet), and under an open level the times its stars ask for. The lines are made when the garage starts, as the last children of the buttons (level 1's first), so a button's
/// label stays its number.
/// </summary>
public class LevelPageMedals : Behaviour
{
    public Button?[] levelButtons = [];
    public Color starColor = new(255, 210, 63);
    public Color timeColor = new(223, 232, 255);
    public Color starTimesColor = new(160, 176, 204);

    private readonly List<Text> _stars = new();
    private readonly List<Text> _times = new();
    private readonly List<Text> _starTimes = new();

    protected override void Start()
    {
        int completed = SaveFiles.LevelOrFirstRun().NumbercompletedLevel;
        for (int i = 0; i < levelButtons.Length; i++)
        {
            if (levelButtons[i] is not { } button) continue;
            var best = BestRuns.Of($"level{i + 1}");
            bool open = completed >= GarageRules.ThresholdOf(i + 1);
            // Stars inside the button's top edge, the time under the button, clear of the focus ring around it.
            var stars = Line(button, "medal stars", new(0.5f, 0f), new(0.5f, 0f), 2f, 24f, starColor);
            stars.Value = best is { } won ? won.StarText : open ? BestRun.StarsText(0) : "";
            var time = Line(button, "medal time", new(0.5f, 1f), new(0.5f, 0f), 6f, 17f, timeColor);
            time.Value = best is { } run ? run.TimeText : "";
            var starTimes = Line(button, "star times", new(0.5f, 1f), new(0.5f, 0f), 25f, 12f, starTimesColor);
            starTimes.Value = open ? StarTimes.Text(i + 1) : "";
            _stars.Add(stars);
            _times.Add(time);
            _starTimes.Add(starTimes);
        }
    }

    private Text Line(Button button, string name, Vector2 anchor, Vector2 pivot, float offset, float size, Color color)
    {
        var go = Runtime.CreateObject(name, button.Transform);
        var rect = go.AddComponent<UiRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.Position = new Vector2(0f, offset);
        rect.Size = new Vector2(140f, size + 4f);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.ShadowColor = new Color(0, 0, 0, 144);
        return text;
    }

    internal IReadOnlyList<Text> StarLines => _stars;
    internal IReadOnlyList<Text> TimeLines => _times;
    internal IReadOnlyList<Text> StarTimeLines => _starTimes;
}
