using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --alloc-probe [--scene N] [--frames]: bytes allocated by the 1,200-frame drive of a level (level 1, scene 3,
/// unless told) from the frame the countdown releases the car, as the whole game plays it fed a replay of the
/// autopilot's pointer (the autopilot's own reckoning is not the game's), three fresh drives in one process: in
/// all, inside the physics step, in each component type's hooks, the most contacts and moving static bodies the
/// physics held at once (against what the world makes ahead), and with --frames the first frames that allocated.
/// </summary>
internal static class AllocProbe
{
    private const int Frames = 1200;

    public static int Run(string[] args)
    {
        int scene = Option(args, "--scene", 3);
        BenchGame.UseFreshDataDirectory();
        var recording = BenchGame.Level(scene);
        var recorder = new InputRecorder(GameBoot.CreateAutopilot(recording, null), $"autopilot, scene {scene}");
        recording.InputSource = recorder;
        var recordedCar = recording.FindFirst<engine>()!;
        for (int i = 0; i < 600 && (i == 0 || recordedCar.vv); i++) recording.Frame();
        int release = recording.Time.FrameCount;
        for (int i = 0; i < Frames; i++) recording.Frame();

        for (int round = 0; round < 3; round++)
        {
            BenchGame.UseFreshDataDirectory();
            var runtime = BenchGame.Level(scene);
            runtime.InputSource = PointerScript.Parse(recorder.Script, "autopilot.txt", null, runtime);
            while (runtime.Time.FrameCount < release) runtime.Frame();
            var car = runtime.FindFirst<engine>()!;
            if (args.Contains("--no-input")) runtime.InputSource = null;
            long inSteps = 0;
            runtime.Physics.StepClock = (_, bytes) => inSteps += bytes;
            var byType = new Dictionary<Type, long>();
            if (round == 2)
                runtime.ComponentClock = (c, _, _, bytes) =>
                {
                    if (bytes > 0) byType[c.GetType()] = byType.GetValueOrDefault(c.GetType()) + bytes;
                };
            var frames = new List<string>(40);
            int mostContacts = 0, mostMoving = 0, mostProxies = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                long at = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - at;
                if (bytes > 0 && frames.Count < 40) frames.Add($"{i}:{bytes}");
                mostContacts = Math.Max(mostContacts, runtime.Physics.LibraryContactCount);
                mostMoving = Math.Max(mostMoving, runtime.Physics.MovingStaticBodyCount);
                mostProxies = Math.Max(mostProxies, runtime.Physics.ProxyCount);
            }
            long after = GC.GetAllocatedBytesForCurrentThread();
            runtime.Physics.StepClock = null;
            runtime.ComponentClock = null;
            Console.WriteLine($"round {round}: {after - before} B over {Frames:N0} frames from frame {release} ({inSteps} B inside the physics step), car at x={car.engineposi.X:F1}");
            Console.WriteLine($"  at most {mostContacts} contacts ({PhysicsWorld.ContactsMadeAhead} made ahead), " +
                              $"{mostMoving} moving static bodies ({PhysicsWorld.MovingBodiesMadeAhead} made ahead), " +
                              $"{runtime.Physics.SharedStaticBodyCount} shared bodies ({PhysicsWorld.SharedBodiesMadeAhead} made ahead), " +
                              $"{mostProxies} shapes in the broad phase");
            if (args.Contains("--frames")) Console.WriteLine("  frames that allocated (frame:bytes): " + string.Join(' ', frames));
            foreach (var (type, bytes) in byType.OrderByDescending(p => p.Value))
                Console.WriteLine($"  in {type.Name}'s hooks: {bytes:N0} B");
        }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }
}
