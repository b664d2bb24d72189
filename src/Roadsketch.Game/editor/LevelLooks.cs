namespace Roadsketch.Game;

/// <summary>The ten looks, in the order of the levels that have them (levels 2 to 11; level 1 looks like the meadow).</summary>
public static class LevelLooks
{
    public static readonly IReadOnlyList<LevelLook> All =
    [
        new("meadow", "MEADOW", "#58b947", "#8a5a34", "#4a2f1c", 0.4f, "#3b2a22", "#8a8f96", false, "#4f9fe0", "#d6eef9"),
        new("autumn", "AUTUMN", "#c98b2b", "#7a4a2a", "#43281a", 0.35f, "#3a241a", "#8d8070", false, "#6aa8d8", "#f3e3c3"),
        new("dusk", "DUSK", "#5f7a3a", "#4a3328", "#241814", 0.3f, "#1c1210", "#5a5060", false, "#2b2d6e", "#f59a5b"),
        new("desert", "DESERT", "#e8c27a", "#c58a4a", "#7a4d28", 0.35f, "#5a3a22", "#a0643c", false, "#3f8fd6", "#f5e6c0"),
        new("canyon", "CANYON", "#c8703c", "#8e3e22", "#4a1e12", 0.3f, "#2e140c", "#7a3a22", false, "#5a9ad0", "#f0d2b0"),
        new("snow", "SNOW", "#f7fbff", "#8aa0b8", "#4a5a70", 0.45f, "#2a3444", "#7c8a9a", true, "#7fb2e8", "#eef6fc"),
        new("night", "NIGHT", "#3f6a58", "#2a3040", "#12151e", 0.3f, "#0a0c12", "#4a5064", false, "#070b24", "#2a3a6e"),
        new("volcano", "VOLCANO", "#5a4a48", "#2e2424", "#140e0e", 0.3f, "#ff5a1a", "#3a2e2c", false, "#2a1010", "#c8502a"),
        new("glacier", "GLACIER", "#dff3ff", "#6f9ec0", "#2e4c66", 0.4f, "#1e3448", "#8fb6d0", true, "#5d7fa0", "#cfdde8"),
        new("sunset", "SUNSET", "#8fae3c", "#6a4428", "#2e1c10", 0.35f, "#201410", "#6a5a50", false, "#3a3a8a", "#ffb070"),
    ];

    public static LevelLook Default => All[0];

    /// <summary>The look with this id, or null.</summary>
    public static LevelLook? Find(string id)
    {
        foreach (var look in All)
            if (look.Id == id) return look;
        return null;
    }

    /// <summary>The look of level 1 to 11 (level 1 wears the meadow).</summary>
    public static LevelLook OfLevel(int level) => All[Math.Clamp(level - 2, 0, All.Count - 1)];
}
