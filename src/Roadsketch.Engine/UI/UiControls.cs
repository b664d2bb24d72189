namespace Roadsketch.Engine;

/// <summary>
/// The controls on screen that take the pointer now (buttons, toggles and sliders that are shown, switched on and
/// interactable, neither scrolled out of sight nor covered at their centre by a panel's backdrop), topmost last, as the UI lays them out for the window's size.
/// Pointer scripts tap them by label and checks list them.
/// </summary>
public static class UiControls
{
    /// <summary>The label of a covering advert's close button.</summary>
    public const string AdCloseLabel = "CLOSE";

    /// <summary>Lays the UI out afresh and adds every usable control to <paramref name="into"/>, in drawing order.</summary>
    public static void Collect(Runtime runtime, List<UiControl> into)
    {
        // A full-screen advert takes the pointer: its close button is the one control there is.
        if (runtime.Ads.Cover is not null)
        {
            var overlay = runtime.Ads.Overlay;
            var half = new System.Numerics.Vector2(overlay.CloseRadius);
            into.Add(new UiControl(AdCloseLabel, "advert close", overlay.CloseCenter - half, overlay.CloseCenter + half));
            return;
        }
        var layout = runtime.Ui.Layout;
        layout.Refresh();
        var nodes = layout.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            if (!n.Shown || !Usable(n)) continue;
            var (min, max) = n.ScreenBounds();
            var center = (min + max) * 0.5f;
            if (n.ClipNode >= 0 && !nodes[n.ClipNode].Contains(center)) continue;
            // Under a panel's backdrop or another control a tap would not reach it.
            if (!Within(nodes, i, UiEvents.HitTest(nodes, center))) continue;
            string name = n.Object.Name;
            into.Add(new UiControl(LabelOf(nodes, i) ?? OneLine(name), name, min, max) { Target = TargetOf(n) });
        }
    }

    public static List<UiControl> Collect(Runtime runtime)
    {
        var list = new List<UiControl>();
        Collect(runtime, list);
        return list;
    }

    /// <summary>
    /// The first usable control whose shown text equals <paramref name="label"/> ignoring case; failing that, the
    /// first whose object name does. Null when there is none.
    /// </summary>
    public static UiControl? Find(Runtime runtime, string label)
    {
        var controls = Collect(runtime);
        foreach (var c in controls)
            if (string.Equals(c.Label, label, StringComparison.OrdinalIgnoreCase)) return c;
        foreach (var c in controls)
            if (string.Equals(c.ObjectName, label, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>Whether the control on <paramref name="go"/> can be used now, by the last layout (no new layout is
    /// made and nothing is allocated): as <see cref="Collect(Runtime, List{UiControl})"/> would list it.</summary>
    internal static bool IsUsable(UiLayout layout, GameObject go)
    {
        int i = layout.IndexOf(go);
        if (i < 0) return false;
        var nodes = layout.Nodes;
        ref readonly var n = ref nodes[i];
        if (!n.Shown || !Usable(n)) return false;
        var (min, max) = n.ScreenBounds();
        var center = (min + max) * 0.5f;
        if (n.ClipNode >= 0 && !nodes[n.ClipNode].Contains(center)) return false;
        return Within(nodes, i, UiEvents.HitTest(nodes, center));
    }

    private static Component? TargetOf(in UiNode n) =>
        n.Button is { Enabled: true, Interactable: true } b ? b
        : n.Toggle is { Enabled: true, Interactable: true } t ? t
        : n.Slider;

    // Whether the node hit is the control itself or one of the objects under it.
    private static bool Within(ReadOnlySpan<UiNode> nodes, int control, int hit)
    {
        if (hit < control) return false;
        int depth = nodes[control].Depth;
        for (int i = control + 1; i <= hit; i++)
            if (nodes[i].Depth <= depth) return false;
        return true;
    }

    private static bool Usable(in UiNode n) =>
        n.Button is { Enabled: true, Interactable: true } || n.Toggle is { Enabled: true, Interactable: true } ||
        n.Slider is { Enabled: true, Interactable: true };

    // The text the control shows: its own, else the first shown text among the objects under it.
    private static string? LabelOf(ReadOnlySpan<UiNode> nodes, int index)
    {
        int depth = nodes[index].Depth;
        for (int i = index; i < nodes.Length && (i == index || nodes[i].Depth > depth); i++)
        {
            ref readonly var n = ref nodes[i];
            if (n.Shown && n.Text is { Enabled: true } text && !string.IsNullOrWhiteSpace(text.Value)) return OneLine(text.Value);
        }
        return null;
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
