using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A level's opening tip: one short card about what the level brings in (spikes, rocks, hanging bombs, lava), in
/// the style of level 1's instruction panel, shown as the level starts. While it is up, drawing, fuel and the
/// stand-still timer wait as they do for the instructions, and a car that lands on the start pad is held there;
/// putting the card away (<see cref="dismiss"/>, bound to its button) lets the start go on: the countdown begins
/// half a second later, as after any landing. A card without a <see cref="title"/> is never shown.
/// </summary>
public class TipCard : Behaviour
{
    /// <summary>The card's canvas.</summary>
    public Canvas? panel;

    /// <summary>Where the title and the text are written.</summary>
    public Text? heading;
    public Text? body;

    /// <summary>What the card says: a heading and one or two short lines.</summary>
    public string title = "";
    public string text = "";

    /// <summary>The parent of the card's pictures; the child named <see cref="picture"/> is shown, the others not.</summary>
    public GameObject? pictures;
    public string picture = "";

    internal bool PanelShown => panel is { Enabled: true };

    /// <summary>The running level's tip card is up.</summary>
    public static bool Shown(Runtime runtime) => runtime.FindFirst<TipCard>() is { PanelShown: true };

    protected override void Start()
    {
        if (panel is null) return;
        // A retry goes straight to the start: the player has read the card.
        panel.Enabled = title.Length > 0 && !LevelRetry.IsRetry(Runtime, GameObject.Scene);
        if (!panel.Enabled) return;
        if (heading is not null) heading.Value = title;
        if (body is not null) body.Value = text;
        if (pictures is null) return;
        var parent = pictures.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            child.SetActive(child.Name == picture);
        }
    }

    /// <summary>Bound to the card's button: puts the card away and lets the level start.</summary>
    public void dismiss()
    {
        if (!PanelShown) return;
        panel!.Enabled = false;
        FindFirst<startenable>()?.AfterTip();
    }
}
