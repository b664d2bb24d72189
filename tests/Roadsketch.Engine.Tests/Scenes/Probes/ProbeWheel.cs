/*
 * Adds nothing to its base, giving references a subclass to pick.
 */
namespace Roadsketch.Engine.Tests.Scenes;

public sealed class ProbeWheel : ProbePart
{
}
