using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Roadsketch.Game;

/// <summary>
/// Reads a level back into the editor's terms from a scene file's text: the header of a player's level, its ground
/// pieces, its parts and its crash colliders. It reads the eleven levels' scene files the same way, so that each can
/// be opened as a copy. It only recognises; whether a file may be played at all is the content loader's to say
/// (<see cref="PlayerLevelFiles.Check"/>), and a player's file is checked before it is read here.
/// </summary>
public static partial class PlayerLevelReader
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static PlayerLevel Read(string text, LevelLook? look = null)
    {
        var level = new PlayerLevel();
        if (look is not null) level.Look = look.Id;
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        string? objectName = null;
        Vector2 objectPos = default;
        // A player's file says which bombs hang, and its parts come back in its order (the order the content hash
        // of a proof was taken in); a bomb of the eleven levels is told by its height once the ground is known.
        bool players = lines.Length > 0 && lines[0].TrimEnd() == PlayerLevelWriter.Signature;
        var bombs = new List<Vector2>();
        var hanging = new List<Vector2>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                Header(level, line);
                continue;
            }
            if (line.StartsWith("object ", StringComparison.Ordinal))
            {
                var m = ObjectLine().Match(line);
                objectName = m.Success ? (m.Groups[2].Success ? m.Groups[2].Value : m.Groups[1].Value) : null;
                objectPos = Pos(line) ?? Vector2.Zero;
                continue;
            }
            if (line.StartsWith("include ", StringComparison.Ordinal))
            {
                objectName = null;
                Include(level, line, players ? null : bombs, players ? null : hanging);
                continue;
            }
            if (!line.StartsWith("  ", StringComparison.Ordinal) || objectName is null) continue;
            string component = line.Trim();
            if (objectName == "ground" && component.StartsWith("EdgeCollider2D", StringComparison.Ordinal))
            {
                var points = ListAt(lines, ref i, "Points=[");
                if (points.Count >= 2 && level.Ground.Count < PlayerLevel.MaxPieces)
                    level.Ground.Add(points.Select(p => p + objectPos).ToArray());
            }
            else if (objectName is "spikes" or "lava" or "rock face" && component.StartsWith("BoxCollider2D", StringComparison.Ordinal))
            {
                if (Vector("Size=", component) is { } size) Add(level, new LevelPart(LevelPartKind.Spikes, objectPos, size));
            }
            else if (component.StartsWith("PolygonCollider2D", StringComparison.Ordinal) && objectName is "spikes" or "rock" or "tree")
            {
                var outline = ListAt(lines, ref i, "Points=[");
                if (outline.Count < 3) continue;
                float minX = outline.Min(p => p.X), maxX = outline.Max(p => p.X);
                float minY = outline.Min(p => p.Y), maxY = outline.Max(p => p.Y);
                var part = objectName switch
                {
                    "rock" => new LevelPart(LevelPartKind.Rock, objectPos, new Vector2((maxX - minX) / 2f, 0f)),
                    "tree" => new LevelPart(LevelPartKind.Tree, objectPos, new Vector2(maxY, 0f)),
                    _ => new LevelPart(LevelPartKind.Spikes, objectPos + new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f),
                        new Vector2(maxX - minX, maxY - minY)),
                };
                Add(level, part);
            }
        }
        // A bomb of the eleven levels hangs where it floats well above the ground; one of a player's level says so.
        foreach (var b in bombs)
        {
            bool high = level.GroundAt(b.X) is not { } g || b.Y - g > 1.5f;
            Add(level, new LevelPart(high ? LevelPartKind.HangingBomb : LevelPartKind.Bomb, b));
        }
        foreach (var b in hanging) Add(level, new LevelPart(LevelPartKind.HangingBomb, b));
        return level;
    }

    private static void Header(PlayerLevel level, string line)
    {
        if (line.StartsWith("# name: ", StringComparison.Ordinal)) level.Name = PlayerLevelNames.OneLine(line[8..]);
        else if (line.StartsWith("# author: ", StringComparison.Ordinal)) level.Author = PlayerLevelNames.OneLine(line[10..]);
        else if (line.StartsWith("# look: ", StringComparison.Ordinal) && LevelLooks.Find(line[8..].Trim()) is { } look)
            level.Look = look.Id;
        else if (LevelProof.FromHeader(line) is { } proof) level.Proof = proof;
    }

    // Bombs go to the lists given, for later; without lists, into the level at once.
    private static void Include(PlayerLevel level, string line, List<Vector2>? bombs, List<Vector2>? hanging)
    {
        var m = IncludeLine().Match(line);
        if (!m.Success || Pos(line) is not { } pos) return;
        string prefab = m.Groups[1].Value, id = m.Groups[2].Value;
        switch (prefab)
        {
            case "start.prefab": Add(level, new LevelPart(LevelPartKind.Start, pos)); break;
            // The marker stands the winning reach beyond the arch, where the editor shows the finish.
            case "end-marker.prefab":
                Add(level, new LevelPart(LevelPartKind.Finish, pos with { X = pos.X - levelEnd.WinningReach }));
                break;
            case "checkpoint.prefab": Add(level, new LevelPart(LevelPartKind.Checkpoint, pos)); break;
            case "coin.prefab": Add(level, new LevelPart(LevelPartKind.Coin, pos)); break;
            case "fuel.prefab": Add(level, new LevelPart(LevelPartKind.Fuel, pos)); break;
            case "bomb.prefab":
                bool hangs = id.StartsWith("hbomb", StringComparison.Ordinal);
                if (bombs is null || hanging is null) Add(level, new LevelPart(hangs ? LevelPartKind.HangingBomb : LevelPartKind.Bomb, pos));
                else (hangs ? hanging : bombs).Add(pos);
                break;
            case "crash.prefab":
                var scale = Vector("scale=", line) ?? Vector2.One;
                Add(level, new LevelPart(LevelPartKind.Spikes, pos, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y))));
                break;
        }
    }

    private static void Add(PlayerLevel level, LevelPart part)
    {
        if (level.Parts.Count < PlayerLevel.MaxParts && float.IsFinite(part.Position.X) && float.IsFinite(part.Position.Y))
            level.Parts.Add(part);
    }

    private static Vector2? Pos(string line) => Vector("pos=", line);

    private static Vector2? Vector(string key, string line)
    {
        int at = line.IndexOf(" " + key, StringComparison.Ordinal);
        if (at < 0) return null;
        var text = line[(at + key.Length + 1)..];
        int end = text.IndexOf(' ');
        return PointOf(end < 0 ? text : text[..end]);
    }

    private static Vector2? PointOf(string text)
    {
        var parts = text.Split(',');
        if (parts.Length < 2) return null;
        if (!float.TryParse(parts[0], NumberStyles.Float, C, out float x) ||
            !float.TryParse(parts[1], NumberStyles.Float, C, out float y) || !float.IsFinite(x) || !float.IsFinite(y))
            return null;
        return new Vector2(x, y);
    }

    // The points of a list that opens on line i after `key` and may go on over the following lines.
    private static List<Vector2> ListAt(string[] lines, ref int i, string key)
    {
        var points = new List<Vector2>();
        int at = lines[i].IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return points;
        string rest = lines[i][(at + key.Length)..];
        while (true)
        {
            int close = rest.IndexOf(']');
            foreach (var item in (close < 0 ? rest : rest[..close]).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (points.Count < PlayerLevel.MaxPoints && PointOf(item) is { } p) points.Add(p);
            if (close >= 0 || i + 1 >= lines.Length) break;
            rest = lines[++i];
        }
        return points;
    }

    [GeneratedRegex("^object ([A-Za-z0-9_.-]+)(?: \"([^\"]*)\")?")]
    private static partial Regex ObjectLine();

    [GeneratedRegex("^include ([A-Za-z0-9_./-]+) as ([A-Za-z0-9_.-]+)")]
    private static partial Regex IncludeLine();

}
