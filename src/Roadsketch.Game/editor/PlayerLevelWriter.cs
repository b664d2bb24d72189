using System.Globalization;
using System.Numerics;
using System.Text;

namespace Roadsketch.Game;

/// <summary>
/// Writes a player's level as a scene file in the game's own format: a header of comment lines (name, look, author,
/// the last proof) and a body that includes the look's backdrop and the level's panels, draws the ground, places the
/// parts from the game's prefabs and wires them up as the eleven levels are wired.
/// </summary>
public static class PlayerLevelWriter
{
    public const string Signature = "# Roadsketch player level";

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static string Write(PlayerLevel level)
    {
        var text = new StringBuilder();
        text.Append(Signature).Append('\n');
        text.Append("# name: ").Append(PlayerLevelNames.OneLine(level.Name)).Append('\n');
        text.Append("# look: ").Append(level.LookOrDefault.Id).Append('\n');
        text.Append("# author: ").Append(PlayerLevelNames.OneLine(level.Author)).Append('\n');
        text.Append(LevelProof.HeaderOf(level.Proof)).Append('\n');
        text.Append('\n');
        text.Append(Body(level));
        return text.ToString();
    }

    /// <summary>Everything below the header: what is played.</summary>
    public static string Body(PlayerLevel level)
    {
        var look = level.LookOrDefault;
        var w = new StringBuilder();
        w.Append($"include {look.Prefab} as look\n");
        w.Append("# The panels and switches come before the pickups: the switches' coin holds the coin count.\n");
        w.Append("include level-ui.prefab as ui\n\n");

        for (int i = 0; i < level.Ground.Count; i++) GroundPiece(w, i, Points(level.Ground[i]), look);
        w.Append('\n');

        var crash = new List<string>();
        w.Append("object hazards \"hazards\"\n");
        foreach (var part in level.Parts)
        {
            string at = $"{Num(part.Position.X)},{Num(part.Position.Y)}";
            switch (part.Kind)
            {
                case LevelPartKind.Spikes:
                {
                    string id = $"spikes{crash.Count}";
                    float sw = part.Size.X, sh = part.Size.Y;
                    w.Append($"object {id} \"spikes\" parent=hazards pos={at}\n");
                    w.Append($"  BoxCollider2D Size={Num(sw)},{Num(sh)}\n");
                    w.Append($"  SpriteRenderer Shape=Rectangle Size={Num(sw)},{Num(sh)} Color={look.Pit} SortingOrder=1\n");
                    w.Append($"  SpriteRenderer Shape=Polygon Color=#b8bcc4 SortingOrder=2 Points=[{Points(Teeth(sw, sh))}]\n");
                    w.Append("  gameOverScript cashSound=$crash\n");
                    crash.Add(id);
                    break;
                }
                case LevelPartKind.Rock:
                {
                    string id = $"rock{crash.Count}";
                    Rock(w, id, at, Points(RockOutline(part.Size.X)), look);
                    crash.Add(id);
                    break;
                }
                case LevelPartKind.Tree:
                {
                    string id = $"tree{crash.Count}";
                    Tree(w, id, at, part.Size.X, look);
                    crash.Add(id);
                    break;
                }
            }
        }
        w.Append('\n');

        int start = 0, checkpoints = 0, finish = 0, coins = 0, fuel = 0, bombs = 0, hanging = 0;
        // Checkpoints are numbered along the way, left to right, whatever order they were placed in.
        foreach (var part in level.Parts.Where(p => p.Kind == LevelPartKind.Checkpoint).OrderBy(p => p.Position.X))
        {
            checkpoints++;
            w.Append($"include checkpoint.prefab as cp{checkpoints} pos={Num(part.Position.X)},{Num(part.Position.Y)}\n");
            w.Append($"set cp{checkpoints}/point:gameSaverforcontinue myname={checkpoints}\n");
        }
        foreach (var part in level.Parts)
        {
            string at = $"{Num(part.Position.X)},{Num(part.Position.Y)}";
            switch (part.Kind)
            {
                case LevelPartKind.Start when start++ == 0:
                    w.Append($"include start.prefab as start pos={at}\n");
                    break;
                case LevelPartKind.Finish when finish++ == 0:
                    // The editor's finish is where the car wins, under the arch; the level's end marker stands
                    // the winning reach further on, where the arch is measured from.
                    w.Append($"include end-marker.prefab as finish pos={Num(part.Position.X + levelEnd.WinningReach)},{Num(part.Position.Y)}\n");
                    break;
                case LevelPartKind.Coin:
                    w.Append($"include coin.prefab as coin{coins++} pos={at}\n");
                    break;
                case LevelPartKind.Fuel:
                    w.Append($"include fuel.prefab as fuel{fuel++} pos={at}\n");
                    break;
                case LevelPartKind.Bomb:
                    w.Append($"include bomb.prefab as bomb{bombs++} pos={at}\n");
                    break;
                case LevelPartKind.HangingBomb:
                    w.Append($"include bomb.prefab as hbomb{hanging} pos={at}\n");
                    w.Append($"object hbomb{hanging++}rope \"rope\" pos={at}\n");
                    w.Append("  SpriteRenderer Shape=Rectangle Size=0.06,12 Offset=0,6.5 Color=#4a3a2e SortingOrder=18\n");
                    break;
            }
        }
        w.Append('\n');

        w.Append("include road-segment.prefab as road pos=-8,-20\n");
        w.Append("object drawer \"road drawer\"\n");
        w.Append("  contoller rodTextures=@road/segment camara=@look/camera:Camera distance=1.5\n\n");

        if (start > 0)
        {
            w.Append("set start/pad:startenable startCountDown=@ui/countdown:Canvas countDown=@ui/countdownText:Text\n");
            w.Append("set ui/backMenu:gameOverBackPanel startpointBack=@start/respawn\n");
        }
        w.Append("set ui/switches:relodActive trees=@hazards\n");
        foreach (var id in crash) CrashWiring(w, id);
        return w.ToString();
    }

    // The pieces below are written the same in the game's own generated levels (the content tools use them).

    /// <summary>Ground piece <paramref name="i"/>: its collider and its strip in the look's colours, over
    /// <paramref name="points"/> as written.</summary>
    public static void GroundPiece(StringBuilder w, int i, string points, LevelLook look)
    {
        w.Append($"object ground{i} \"ground\"\n");
        w.Append($"  EdgeCollider2D Friction=0.9 Restitution=0 Points=[{points}]\n");
        w.Append($"  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth={Num(look.EdgeWidth)} EdgeColor={look.GroundEdge} " +
                 $"Color={look.GroundFill} Color2={look.GroundDeep}\n    SortingOrder=0 Points=[{points}]\n");
    }

    /// <summary>A rock under the hazards at <paramref name="at"/> (x,y as written), of the outline given as written
    /// (<see cref="RockOutline"/>): a crash.</summary>
    public static void Rock(StringBuilder w, string id, string at, string outline, LevelLook look)
    {
        w.Append($"object {id} \"rock\" parent=hazards pos={at}\n");
        w.Append($"  PolygonCollider2D Points=[{outline}]\n");
        w.Append($"  SpriteRenderer Shape=Polygon Color={look.Rock} OutlineColor=#00000060 OutlineWidth=0.06 SortingOrder=3 Points=[{outline}]\n");
        w.Append("  gameOverScript cashSound=$crash\n");
    }

    /// <summary>A tree <paramref name="h"/> tall under the hazards at <paramref name="at"/>, snowy in a snowy look: a crash.</summary>
    public static void Tree(StringBuilder w, string id, string at, float h, LevelLook look)
    {
        w.Append($"object {id} \"tree\" parent=hazards pos={at}\n");
        w.Append($"  PolygonCollider2D Points=[-0.3,-0.2 0.3,-0.2 1,{Num(h * 0.3f)} 0,{Num(h)} -1,{Num(h * 0.3f)}]\n");
        w.Append($"  SpriteRenderer Shape=Rectangle Size=0.3,{Num(h * 0.4f)} Offset=0,{Num(h * 0.2f)} Color=#5a3a24 SortingOrder=3\n");
        w.Append($"  SpriteRenderer Shape=Polygon Color={(look.SnowyTrees ? "#2a5a48" : "#2e6a3a")} SortingOrder=4 " +
                 $"Points=[-1,{Num(h * 0.3f)} 1,{Num(h * 0.3f)} 0,{Num(h)}]\n");
        if (look.SnowyTrees)
            w.Append($"  SpriteRenderer Shape=Polygon Color=#f4f9ff SortingOrder=5 Points=[-0.4,{Num(h * 0.72f)} 0.4,{Num(h * 0.72f)} 0,{Num(h)}]\n");
        w.Append("  gameOverScript cashSound=$crash\n");
    }

    /// <summary>Wires crash collider <paramref name="id"/> to the level's panels and sound.</summary>
    public static void CrashWiring(StringBuilder w, string id) =>
        w.Append($"set {id}:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas " +
                 "cash=@ui/pickupSound:cashSondController\n");

    /// <summary>The outline of a rock of radius <paramref name="r"/> standing on its position.</summary>
    public static Vector2[] RockOutline(float r) =>
    [
        new(-r, -0.3f), new(-r * 0.9f, r * 0.45f), new(-r * 0.4f, r * 0.9f), new(r * 0.3f, r * 0.95f),
        new(r * 0.85f, r * 0.5f), new(r, -0.3f),
    ];

    private static Vector2[] Teeth(float w, float h)
    {
        var teeth = new List<Vector2>();
        int k = Math.Clamp((int)(w * 2f), 1, 400);
        float top = h / 2f;
        for (int j = 0; j < k; j++)
        {
            float x = -w / 2f + j * w / k;
            teeth.Add(new Vector2(x, top));
            teeth.Add(new Vector2(x + w / k / 2f, top + 0.6f));
        }
        teeth.Add(new Vector2(w / 2f, top));
        teeth.Add(new Vector2(w / 2f, top - 0.2f));
        teeth.Add(new Vector2(-w / 2f, top - 0.2f));
        return teeth.ToArray();
    }

    private static string Points(IReadOnlyList<Vector2> points)
    {
        var s = new StringBuilder();
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) s.Append(i % 8 == 0 ? "\n    " : " ");
            s.Append(Num(points[i].X)).Append(',').Append(Num(points[i].Y));
        }
        return s.ToString();
    }

    /// <summary>A number as the scene files write it: invariant, at most three decimals, no "-0".</summary>
    public static string Num(float v)
    {
        var rounded = MathF.Round(v, 3);
        if (rounded == 0f) rounded = 0f;
        return rounded.ToString("0.###", C);
    }

    /// <summary>A 64-bit FNV-1a of the text's UTF-8 bytes, as 16 hex digits.</summary>
    public static string HashOf(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", C);
    }
}
