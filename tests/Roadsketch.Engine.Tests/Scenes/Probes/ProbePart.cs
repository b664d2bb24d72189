namespace Roadsketch.Engine.Tests.Scenes;

/// <summary>A base component type, so references can ask for a subclass.</summary>
public class ProbePart : Behaviour
{
    public float Size;
}
