using Roadsketch.Engine;
using Roadsketch.Game.Tests.Save;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Soak;

/// <summary>
/// Every scene the game has, played headless by a random player through the real frame loop for half a minute of
/// game time: no exception, and the world's object count levels off instead of growing with what the player did.
/// (Memory and frame cost over a longer run are measured by the soak benchmark.)
/// </summary>
[Collection("save files")]
public class SoakTests
{
    private const int Frames = 1800;

    public static TheoryData<int> Scenes()
    {
        var source = new SceneFileSource(GameLevel.RealContent, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
        var data = new TheoryData<int>();
        for (int i = 0; i < 100; i++)
            if (source.Exists(i)) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_random_player_in_any_scene_never_breaks_it_and_the_world_levels_off(int scene)
    {
        using var dir = new TempDataDirectory();
        var run = new SoakRun(GameLevel.RealContent, scene, seed: 1000 + scene);
        // The most objects seen in each scene the player reached, in the first and in the second half of the run.
        var most = new Dictionary<int, int>[] { new(), new() };
        for (int frame = 0; frame < Frames; frame++)
        {
            run.Frame();
            var half = most[frame < Frames / 2 ? 0 : 1];
            int active = run.Runtime.Scenes.ActiveBuildIndex;
            half[active] = Math.Max(half.GetValueOrDefault(active), run.Runtime.CountObjects());
        }
        foreach (var (active, later) in most[1])
            if (most[0].TryGetValue(active, out int earlier))
                Assert.True(later <= earlier * 1.25 + 40,
                    $"started in {scene}: scene {active} held up to {earlier} objects in the first half, {later} in the second");
    }
}
