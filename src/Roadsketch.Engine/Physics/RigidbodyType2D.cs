namespace Roadsketch.Engine;

/// <summary>How a <see cref="Rigidbody2D"/> takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, contacts, joints and its velocity; the physics writes its pose to the transform.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by the game moving its transform; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; follows its transform when the game moves it.</summary>
    Static,
}
