namespace Roadsketch.Engine;

/// <summary>The physics world of a runtime (placeholder until the physics layer lands).</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal Runtime Runtime => _runtime;

    internal void Step(float seconds) { }

    internal void DeliverContacts() { }
}
