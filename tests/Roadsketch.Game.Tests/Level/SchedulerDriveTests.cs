using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

public class SchedulerDriveTests
{
    // Coins go 0.4 s after they are picked, sparkles and sounds end on timers: over a long drive the scheduler's
    // lists must hold what is due soon, not everything that ever was.
    [Fact]
    public void The_scheduler_holds_only_what_is_due_soon_over_a_long_drive()
    {
        using var game = GameLevel.Load(3);
        var runtime = game.Runtime;
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        int mostEarly = 0, mostLate = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            runtime.Frame();
            var scheduler = runtime.Scheduler;
            int held = scheduler.RunningCount + scheduler.PendingCallCount + scheduler.PendingDestroyCount;
            if (frame < 1000) mostEarly = Math.Max(mostEarly, held);
            else mostLate = Math.Max(mostLate, held);
        }
        var car = runtime.FindFirst<engine>()!;
        Assert.True(car.engineposi.X > 150f, $"the car got to x={car.engineposi.X}");
        Assert.True(mostLate <= Math.Max(16, mostEarly), $"up to {mostEarly} entries in the first 1,000 frames, {mostLate} later");
    }
}
