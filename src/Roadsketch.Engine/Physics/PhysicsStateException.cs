namespace Roadsketch.Engine;

/// <summary>
/// A body's position, turn or speed is no longer a number after a physics step (an overflow in the solver). The
/// frame stops there, before any component's update runs, so that nothing made from it is saved; the game cannot
/// go on from such a world.
/// </summary>
public sealed class PhysicsStateException : Exception
{
    public PhysicsStateException(string objectName, long step)
        : base($"the physics of object '{objectName}' broke down at step {step}: its position, turn or speed is " +
               "not a number; the game stopped before saving anything from it")
    {
        ObjectName = objectName;
        Step = step;
    }

    /// <summary>The object whose body broke down first.</summary>
    public string ObjectName { get; }

    /// <summary>The physics step after which it was found.</summary>
    public long Step { get; }
}
