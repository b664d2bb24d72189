using System.Numerics;

namespace Roadsketch.Engine.Tests.Scenes;

/// <summary>A component with a member of every kind a scene file can write.</summary>
public sealed class ProbeComponent : Behaviour
{
    public float Speed;
    public double Precise;
    public int Count;
    public bool Flag;
    public string Label = "";
    public Vector2 Offset;
    public Vector3 Point;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public ProbeMode Mode;
    public float? Optional = 1f;
    public GameObject? Target;
    public Transform? Pivot;
    public ProbePart? Part;
    public Behaviour? AnyBehaviour;
    public ProbeClip? Clip;
    public float[] Gears = [];
    public Vector2[] Path = [];
    public GameObject[] Group = [];
    public ProbePart[] Parts = [];
    public ProbeClip[] Clips = [];
    public List<string> Names = new();
    public int Setter { get; set; }

    // Set only by scene files.
#pragma warning disable CS0649
    [SceneField] private float _hidden;
#pragma warning restore CS0649

    [RuntimeState] public float AwakeSpeed;

    public float Hidden => _hidden;

    // Scene values are in place before Awake: record what Awake saw.
    protected internal override void Awake() => AwakeSpeed = Speed;
}
