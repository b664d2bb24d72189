namespace Roadsketch.Tools;

/// <summary>A kind of background silhouette: one outline over the piece (pines, round trees, mesas) or shapes of a
/// few parts each (cacti, snowy pines, dead trees).</summary>
internal enum Silhouette { Pine, Round, Round2, Mesa, Cactus, SnowPine, DeadTree }

/// <summary>
/// What a look shows behind the ground beside what the game's <see cref="Roadsketch.Game.LevelLook"/> holds (its
/// sky, ground palette, pits and rocks): the sun or moon, the clouds (none at night, where the stars are), the far and
/// near hills and the two rows of the endless tree line.
/// </summary>
internal sealed record Backdrop(bool Moon, string SunColour, string? Clouds, bool Stars, (string Colour, string Colour2) Far,
    (string Edge, string Colour, string Colour2) Mid, (Silhouette Kind, string Colour) BackTrees, (Silhouette Kind, string Colour) FrontTrees);

internal static class Backdrops
{
    public static readonly IReadOnlyDictionary<string, Backdrop> Of = new Dictionary<string, Backdrop>
    {
        ["meadow"] = new(false, "#fff3b0", "#ffffffe0", false, ("#9cc3d9", "#b8d6e6"), ("#7fb36a", "#6fa65c", "#8fbf78"),
            (Silhouette.Pine, "#2f6b3d"), (Silhouette.Round, "#3f8a4a")),
        ["autumn"] = new(false, "#ffe3a0", "#fffaf0d8", false, ("#b9b4c9", "#d8cfd6"), ("#c9893b", "#b5742e", "#d9a15a"),
            (Silhouette.Round, "#b8461f"), (Silhouette.Round2, "#e0a127")),
        ["dusk"] = new(false, "#ffb36b", "#f7b0a0b0", false, ("#6a4f86", "#8e6393"), ("#3e3565", "#36305a", "#4a3f70"),
            (Silhouette.Pine, "#1d1a33"), (Silhouette.Round, "#272245")),
        ["desert"] = new(false, "#fff7d0", "#ffffffb0", false, ("#d8b48a", "#e9cfa8"), ("#d49a5a", "#c98a4c", "#e0ae72"),
            (Silhouette.Cactus, "#4f8a3a"), (Silhouette.Mesa, "#b8693a")),
        ["canyon"] = new(false, "#fff0c0", "#ffffffa0", false, ("#c07a5a", "#d89a78"), ("#a8502e", "#9a4628", "#b8603a"),
            (Silhouette.Mesa, "#8a3a20"), (Silhouette.Cactus, "#5a7a34")),
        ["snow"] = new(false, "#fffdf0", "#ffffffe8", false, ("#c4d4e6", "#dde8f2"), ("#e8f0f8", "#d6e2ee", "#f2f7fb"),
            (Silhouette.SnowPine, "#28584a"), (Silhouette.SnowPine, "#356e5c")),
        ["night"] = new(true, "#f2f0dc", null, true, ("#1c2548", "#26305a"), ("#18203e", "#141a34", "#1e2748"),
            (Silhouette.Pine, "#0e1426"), (Silhouette.Round, "#131a30")),
        ["volcano"] = new(false, "#ff8a3a", "#40302880", false, ("#4a2422", "#6a3026"), ("#2a1a1a", "#221414", "#3a2220"),
            (Silhouette.DeadTree, "#1a1010"), (Silhouette.Mesa, "#30201e")),
        ["glacier"] = new(false, "#f4f8ff", "#e8eef4d0", false, ("#9fb4c8", "#bfcfde"), ("#cfe3f0", "#bcd4e6", "#e0edf6"),
            (Silhouette.SnowPine, "#2c4e5a"), (Silhouette.Mesa, "#9ab8cc")),
        ["sunset"] = new(false, "#ffd27a", "#ffc8a0c0", false, ("#8a6aa0", "#b888a8"), ("#6a5a3a", "#5e4f32", "#7a6844"),
            (Silhouette.Pine, "#2a2438"), (Silhouette.Cactus, "#3a3048")),
    };
}
