/*
 * Supplies the second type of the clashing pair, told apart only by namespace.
 */
namespace Roadsketch.Engine.Tests.Scenes.TwinB
{
    public sealed class ProbeTwin : Component;
}
