using System.Numerics;

namespace Roadsketch.Engine;

// A scene with its includes spliced in: objects in file order, every id full (prefix/id), every value
// checked. Instantiating only reads it, so one compiled scene can be built any number of times.

internal sealed class SceneFlatObject(string id, string name, string file, int line)
{
    public string Id { get; } = id;
    public string Name { get; set; } = name;
    public string File { get; } = file;
    public int Line { get; } = line;
    public string? ParentId { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Where the scale was last written (file, line, subject as written there), or null when never.</summary>
    public (string File, int Line, string Subject)? ScaleAt { get; set; }
    public bool Active { get; set; } = true;
    public List<SceneFlatComponent> Components { get; } = new();
}

internal sealed class SceneFlatComponent(Type type)
{
    public Type Type { get; } = type;
    public List<SceneAssignment> Assignments { get; } = new();

    /// <summary>A later value for the same member (an override) takes the earlier one's place.</summary>
    public void Assign(SceneAssignment assignment)
    {
        int i = Assignments.FindIndex(a => a.Member.Name == assignment.Member.Name);
        if (i >= 0) Assignments[i] = assignment;
        else Assignments.Add(assignment);
    }
}

/// <summary>One member value, with where it was written so that a failure at build time can name it.</summary>
internal sealed record SceneAssignment(MemberTable.Member Member, SceneValue Value, string File, int Line, string ObjectId,
    string Field);
