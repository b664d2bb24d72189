using System.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// The editing of one player's level, apart from any screen: ground strokes, the eraser, placing, moving and
/// removing parts, and undo and redo of each of those steps (a step keeps the level as it was, so undo gives back
/// exactly what was there). A step copies no ground: a piece of ground is never changed in place, only replaced, so a
/// step shares every piece that it did not replace with the level and the other steps, and its parts with the step
/// before when they are the same; 200 strokes over a level of 4 MiB keep only what the strokes laid. The editor scene
/// drives it with the mouse; tests drive it directly.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Steps kept for undo: plenty for a sitting, and the memory stays bounded.</summary>
    public const int MaxUndo = 200;

    /// <summary>Ground points are laid this far apart along x.</summary>
    public const float GroundSpacing = 1f;

    /// <summary>A stroke's end joins ground it overlaps when that ground comes within this much of it.</summary>
    public const float JoinReach = 2.5f;

    private readonly LinkedList<Step> _undo = new();
    private readonly Stack<Step> _redo = new();
    private LevelPart[] _lastParts = [];

    // The level as it was at a step: the ground's pieces shared, never copied.
    private sealed record Step(string Name, string Look, string Author, LevelProof? Proof, Vector2[][] Ground, LevelPart[] Parts);

    public LevelEditor(PlayerLevel level, string? stem = null)
    {
        Level = level;
        Stem = stem;
        SavedContent = stem is null ? null : level.ContentHash() + level.Name + level.Look;
    }

    /// <summary>The level being edited: the same object for the editor's life, changed by every step, undo and redo.</summary>
    public PlayerLevel Level { get; }

    /// <summary>The level's file stem once it has been saved (or when it was opened from its file).</summary>
    public string? Stem { get; set; }

    /// <summary>Where the view looks and how much it shows (half the world height on screen), kept across a test play.</summary>
    public Vector2 ViewCentre { get; set; } = new(10f, 2f);
    public float ViewSize { get; set; } = 9f;

    /// <summary>Counts every change, undo and redo: the screen redraws the level when it moves.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    private string? SavedContent { get; set; }

    /// <summary>Whether the level differs from its file (or has none).</summary>
    public bool Unsaved => SavedContent != Level.ContentHash() + Level.Name + Level.Look;

    public void MarkSaved(string stem)
    {
        Stem = stem;
        SavedContent = Level.ContentHash() + Level.Name + Level.Look;
    }

    /// <summary>A new level: a stretch of flat ground with the start pad on it and the finish at its end.</summary>
    public static LevelEditor New(string name = "MY LEVEL")
    {
        var level = new PlayerLevel { Name = PlayerLevelNames.OneLine(name) };
        var ground = new List<Vector2>();
        for (float x = -20f; x <= 60f; x += 2f) ground.Add(new Vector2(x, 0f));
        level.Ground.Add(ground.ToArray());
        level.Parts.Add(new LevelPart(LevelPartKind.Start, Vector2.Zero));
        level.Parts.Add(new LevelPart(LevelPartKind.Finish, new Vector2(55f, 1f)));
        return new LevelEditor(level);
    }

    /// <summary>One step: the level as it is goes on the undo list, then <paramref name="edit"/> changes it. A change
    /// replaces a ground piece with a new array; it never writes into one.</summary>
    public void Change(Action<PlayerLevel> edit)
    {
        _undo.AddLast(Snapshot());
        if (_undo.Count > MaxUndo) _undo.RemoveFirst();
        _redo.Clear();
        edit(Level);
        Version++;
    }

    public bool Undo()
    {
        if (_undo.Last is not { } last) return false;
        _undo.RemoveLast();
        _redo.Push(Snapshot());
        Restore(last.Value);
        return true;
    }

    public bool Redo()
    {
        if (!_redo.TryPop(out var next)) return false;
        _undo.AddLast(Snapshot());
        Restore(next);
        return true;
    }

    private Step Snapshot()
    {
        var parts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Level.Parts);
        if (!parts.SequenceEqual(_lastParts)) _lastParts = parts.ToArray();
        return new Step(Level.Name, Level.Look, Level.Author, Level.Proof, Level.Ground.ToArray(), _lastParts);
    }

    private void Restore(Step step)
    {
        Level.Name = step.Name;
        Level.Look = step.Look;
        Level.Author = step.Author;
        Level.Proof = step.Proof;
        Level.Ground.Clear();
        Level.Ground.AddRange(step.Ground);
        Level.Parts.Clear();
        Level.Parts.AddRange(step.Parts);
        Version++;
    }

    /// <summary>
    /// A stroke of ground: its points become ground laid left to right, every <see cref="GroundSpacing"/> units;
    /// ground it passes over is replaced over the stroke's stretch, and joins the new piece at either end.
    /// </summary>
    public bool DrawGround(IReadOnlyList<Vector2> stroke)
    {
        var points = Resample(stroke);
        if (points.Count < 2 || Level.Ground.Sum(p => p.Length) + points.Count > PlayerLevel.MaxPoints) return false;
        Change(level =>
        {
            float a = points[0].X, b = points[^1].X;
            var heights = GroundUnder(level, a, b);
            Replace(level, a, b, points);
            Reseat(level, heights);
        });
        return true;
    }

    // The ground's height under each part over a..b that is not hanging, before the ground there changes.
    private static List<(int Index, float? Ground)> GroundUnder(PlayerLevel level, float a, float b)
    {
        var heights = new List<(int, float?)>();
        for (int i = 0; i < level.Parts.Count; i++)
        {
            var part = level.Parts[i];
            if (part.Kind != LevelPartKind.HangingBomb && part.Position.X >= a && part.Position.X <= b)
                heights.Add((i, level.GroundAt(part.Position.X)));
        }
        return heights;
    }

    // Parts keep their height over the ground drawn again beneath them (the start pad stays on it, a coin as high
    // over it as it was); a part that was over a gap goes onto the new ground.
    private static void Reseat(PlayerLevel level, List<(int Index, float? Ground)> heights)
    {
        foreach (var (i, before) in heights)
        {
            var part = level.Parts[i];
            if (level.GroundAt(part.Position.X) is not { } now) continue;
            float y = before is { } old ? part.Position.Y + (now - old) : now + LevelPart.HeightAboveGround(part.Kind);
            level.Parts[i] = part with { Position = new Vector2(part.Position.X, y) };
        }
    }

    /// <summary>The eraser: the ground under the stroke's stretch goes, and so do the parts the stroke passes near.</summary>
    public bool Erase(IReadOnlyList<Vector2> stroke, float reach = 1.5f)
    {
        if (stroke.Count == 0) return false;
        float a = stroke.Min(p => p.X), b = stroke.Max(p => p.X);
        Change(level =>
        {
            if (b - a >= GroundSpacing) Replace(level, a, b, null);
            level.Parts.RemoveAll(part => stroke.Any(s => Vector2.Distance(s, part.Position) <= reach));
        });
        return true;
    }

    /// <summary>
    /// Places a part at <paramref name="at"/>: on the ground below or above it (at the part's height over the
    /// ground) where there is ground, else where it is; a hanging bomb stays where it is put. The level has one start
    /// pad and one finish: placing one again moves it. Coins go in the pattern asked for.
    /// </summary>
    public void Place(LevelPartKind kind, Vector2 at, CoinPattern pattern = CoinPattern.Single)
    {
        if (Level.Parts.Count >= PlayerLevel.MaxParts) return;
        Change(level =>
        {
            if (kind is LevelPartKind.Start or LevelPartKind.Finish) level.Parts.RemoveAll(p => p.Kind == kind);
            if (kind == LevelPartKind.Coin && pattern != CoinPattern.Single)
            {
                for (int i = -3; i <= 3; i++)
                {
                    float x = at.X + i * 1.2f;
                    float lift = pattern == CoinPattern.Arc ? 2f * (1f - i * i / 9f) : 0f;
                    var spot = OnGround(level, kind, new Vector2(x, at.Y));
                    level.Parts.Add(new LevelPart(kind, spot + new Vector2(0f, lift)));
                }
                return;
            }
            var position = kind == LevelPartKind.HangingBomb ? at : OnGround(level, kind, at);
            level.Parts.Add(new LevelPart(kind, position, LevelPart.DefaultSize(kind)));
        });
    }

    /// <summary>The part nearest <paramref name="at"/> within <paramref name="reach"/>, or -1.</summary>
    public int PartAt(Vector2 at, float reach = 1.2f)
    {
        int best = -1;
        float bestDistance = reach;
        for (int i = 0; i < Level.Parts.Count; i++)
        {
            float d = Vector2.Distance(Level.Parts[i].Position + Centre(Level.Parts[i]), at);
            if (d <= bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    public void Move(int index, Vector2 to)
    {
        if (index < 0 || index >= Level.Parts.Count || !float.IsFinite(to.X) || !float.IsFinite(to.Y)) return;
        Change(level => level.Parts[index] = level.Parts[index] with { Position = to });
    }

    public void Remove(int index)
    {
        if (index < 0 || index >= Level.Parts.Count) return;
        Change(level => level.Parts.RemoveAt(index));
    }

    public void SetLook(string look)
    {
        if (LevelLooks.Find(look) is null || look == Level.Look) return;
        Change(level => level.Look = look);
    }

    public void Rename(string name)
    {
        string clean = PlayerLevelNames.OneLine(name);
        if (clean != Level.Name) Change(level => level.Name = clean);
    }

    // Where a part is drawn around its position, for picking it with the mouse.
    private static Vector2 Centre(LevelPart part) => part.Kind switch
    {
        LevelPartKind.Rock => new Vector2(0f, part.Size.X * 0.4f),
        LevelPartKind.Tree => new Vector2(0f, part.Size.X * 0.5f),
        LevelPartKind.Finish => new Vector2(0f, 1.5f),
        LevelPartKind.Checkpoint => new Vector2(0f, 0.5f),
        _ => Vector2.Zero,
    };

    private static Vector2 OnGround(PlayerLevel level, LevelPartKind kind, Vector2 at) =>
        level.GroundAt(at.X) is { } g ? new Vector2(at.X, g + LevelPart.HeightAboveGround(kind)) : at;

    /// <summary>A stroke's points as ground points: sorted left to right, one every <see cref="GroundSpacing"/>.</summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> stroke)
    {
        var sorted = stroke.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) < 100000f && MathF.Abs(p.Y) < 100000f)
            .OrderBy(p => p.X).ToList();
        var result = new List<Vector2>();
        if (sorted.Count < 2 || sorted[^1].X - sorted[0].X < GroundSpacing) return result;
        float first = MathF.Ceiling(sorted[0].X / GroundSpacing) * GroundSpacing;
        int j = 0;
        for (float x = first; x <= sorted[^1].X && result.Count < PlayerLevel.MaxPoints; x += GroundSpacing)
        {
            while (j < sorted.Count - 2 && sorted[j + 1].X < x) j++;
            var a = sorted[j];
            var b = sorted[j + 1];
            float t = b.X > a.X ? Math.Clamp((x - a.X) / (b.X - a.X), 0f, 1f) : 0.5f;
            result.Add(new Vector2(x, MathF.Round(a.Y + (b.Y - a.Y) * t, 3)));
        }
        return result;
    }

    // Cuts the stretch a..b out of every piece and lays the new points there, joined to what it overlapped. A piece
    // wholly outside the stretch is kept as it is (the same array: the undo steps share it).
    private static void Replace(PlayerLevel level, float a, float b, List<Vector2>? points)
    {
        var kept = new List<Vector2[]>();
        List<Vector2>? joinLeft = null, joinRight = null;
        foreach (var piece in level.Ground)
        {
            if (piece.Length == 0) continue;
            if (piece[^1].X < a || piece[0].X > b)
            {
                kept.Add(piece);
                continue;
            }
            var left = piece.Where(p => p.X < a).ToList();
            var right = piece.Where(p => p.X > b).ToList();
            bool crossedA = piece[^1].X >= a && piece[0].X < a;
            bool crossedB = piece[0].X <= b && piece[^1].X > b;
            if (left.Count > 0)
            {
                if (points is not null && crossedA && a - left[^1].X <= JoinReach && joinLeft is null) joinLeft = left;
                else if (left.Count >= 2) kept.Add(left.ToArray());
            }
            if (right.Count > 0)
            {
                if (points is not null && crossedB && right[0].X - b <= JoinReach && joinRight is null) joinRight = right;
                else if (right.Count >= 2) kept.Add(right.ToArray());
            }
        }
        if (points is not null)
        {
            var laid = new List<Vector2>();
            if (joinLeft is not null) laid.AddRange(joinLeft);
            laid.AddRange(points);
            if (joinRight is not null) laid.AddRange(joinRight);
            kept.Add(laid.ToArray());
        }
        level.Ground.Clear();
        level.Ground.AddRange(kept.OrderBy(p => p[0].X));
    }
}
