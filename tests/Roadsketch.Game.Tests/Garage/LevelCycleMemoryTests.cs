namespace Roadsketch.Game.Tests.Garage;

public class LevelCycleMemoryTests
{
    // Headless nothing draws: a level's objects must still be let go of when it unloads.
    [Fact]
    public void A_hundred_trips_from_the_garage_into_level_one_and_back_keep_the_heap_flat()
    {
        FullscreenAdds.wexon = null;
        using var visit = GarageVisit.Open();
        var runtime = visit.Runtime;
        long afterTen = 0;
        for (int trip = 1; trip <= 100; trip++)
        {
            visit.Tap("JEEP");
            visit.Tap("PLAY");
            visit.Tap("1");
            Assert.Equal(3, runtime.Scenes.ActiveBuildIndex);
            visit.Game.Frames(5);
            visit.Tap("GO!");
            visit.Game.Frames(30);
            visit.Tap("pause");
            visit.Tap("GARAGE");
            for (int i = 0; i < 10 && runtime.Scenes.ActiveBuildIndex != 2; i++) runtime.Frame();
            runtime.Ads.CloseCover();
            visit.Game.Frames(2);
            Assert.Equal(2, runtime.Scenes.ActiveBuildIndex);
            // Those of the last frame's end at most, not every move since the game began.
            Assert.True(runtime.Sprites.MovedCount < 256, $"trip {trip}: {runtime.Sprites.MovedCount} moves never looked at");
            if (trip == 10) afterTen = Heap();
        }
        long growth = Heap() - afterTen;
        // A level holds several megabytes: ninety kept levels would be hundreds.
        Assert.True(growth < 4_000_000, $"the heap grew by {growth:N0} B over trips 10 to 100");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
