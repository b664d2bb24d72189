using System.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// A level a player makes: a name, a look, the author's name, the ground as pieces of points left to right, the
/// parts placed on it, and the proof of its last verification. Plain data: the editor changes it, the writer turns it
/// into a scene file and the reader back.
/// </summary>
public sealed class PlayerLevel
{
    /// <summary>The most ground pieces, points and parts a level may hold: far more than the eleven levels use, and
    /// well inside the content loader's limits.</summary>
    public const int MaxPieces = 200;
    public const int MaxPoints = 20000;
    public const int MaxParts = 5000;

    /// <summary>The shortest way from the start pad to the finish, in units: a few car lengths.</summary>
    public const float MinRun = 10f;

    public string Name { get; set; } = "MY LEVEL";
    public string Look { get; set; } = LevelLooks.Default.Id;
    public string Author { get; set; } = "PLAYER";
    public List<Vector2[]> Ground { get; } = new();
    public List<LevelPart> Parts { get; } = new();
    public LevelProof? Proof { get; set; }

    public LevelLook LookOrDefault => LevelLooks.Find(Look) ?? LevelLooks.Default;

    /// <summary>A proof that still holds: the level is unchanged since it was proven, and it was proven under the
    /// simulation this game runs.</summary>
    public bool Proven => Proof is { } p && p.Content == ContentHash() && p.Simulation == SimulationVersion.Current;

    /// <summary>The level is unchanged since its proof, but the proof was made under another simulation version: the
    /// run it proved may not go the same way now, so the level asks to be proven again.</summary>
    public bool ProveAgain => Proof is { } p && p.Content == ContentHash() && p.Simulation != SimulationVersion.Current;

    /// <summary>The hash of what is played (look, ground, parts): the name, author and proof do not count.</summary>
    public string ContentHash() => PlayerLevelWriter.HashOf(PlayerLevelWriter.Body(this));

    /// <summary>The ground height under x (the highest piece there), or null over a gap.</summary>
    public float? GroundAt(float x)
    {
        float? best = null;
        foreach (var piece in Ground)
        {
            for (int i = 1; i < piece.Length; i++)
            {
                var a = piece[i - 1];
                var b = piece[i];
                if (x < a.X || x > b.X || b.X <= a.X) continue;
                float y = a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                if (best is null || y > best) best = y;
            }
        }
        return best;
    }

    /// <summary>The steepest climb (rise over run, left to right) of the ground between x = <paramref name="from"/>
    /// and x = <paramref name="to"/>; 0 where it only falls or is flat.</summary>
    public float SteepestClimb(float from, float to)
    {
        float steepest = 0f;
        foreach (var piece in Ground)
            for (int i = 1; i < piece.Length; i++)
            {
                var a = piece[i - 1];
                var b = piece[i];
                if (b.X < from || a.X > to || b.X <= a.X) continue;
                steepest = MathF.Max(steepest, (b.Y - a.Y) / (b.X - a.X));
            }
        return steepest;
    }

    /// <summary>Whether the level can be played: ground, a start and a finish.</summary>
    public string? Unplayable()
    {
        if (Ground.Count == 0) return "DRAW SOME GROUND FIRST";
        if (!Parts.Any(p => p.Kind == LevelPartKind.Start)) return "PLACE THE START PAD";
        if (!Parts.Any(p => p.Kind == LevelPartKind.Finish)) return "PLACE THE FINISH";
        float start = Parts.First(p => p.Kind == LevelPartKind.Start).Position.X;
        float finish = Parts.First(p => p.Kind == LevelPartKind.Finish).Position.X;
        if (finish - start < MinRun) return "PUT THE FINISH FURTHER RIGHT OF THE START";
        return null;
    }
}
