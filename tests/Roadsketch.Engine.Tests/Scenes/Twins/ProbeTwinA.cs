namespace Roadsketch.Engine.Tests.Scenes.TwinA
{
    // Two component types with one simple name: a scene naming it must be told it is ambiguous.
    public sealed class ProbeTwin : Component;
}
