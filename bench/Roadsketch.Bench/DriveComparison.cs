using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Roadsketch.Engine;
using Roadsketch.Game;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roadsketch.Bench;

/// <summary>
/// --drive: the autopilot's drive of level 1, 1,200 frames from the frame the countdown releases the car, three
/// ways, interleaved round after round in this one process (so that drift of the machine moves all three alike):
/// the whole game, driven by a replay of the autopilot's recorded pointer (the same drive without the
/// autopilot's own reckoning); the same bodies through our engine's frame loop and physics layer alone; and a bare
/// physics world with the same bodies. "The same bodies" are every static shape the game's physics world held
/// during the drive (ground chains, rock faces, the start pad, the pit floors, the road pieces, and the sensors
/// of coins, fuel cans, bombs and checkpoints), each added at the step it appeared with its last pose and taken
/// out at the step it went, and the type-2 car driven at -640 degrees per second with at most 10000 torque. The
/// bare world's sensors are the library's own sensor shapes. Every run checks that its car drove 50 units.
/// Prints each variant's minimum and median over the rounds, the ratios, and the bytes each drive allocated.
/// </summary>
internal static class DriveComparison
{
    private const int Frames = 1200;

    private sealed class Piece
    {
        public int First, Last = int.MaxValue;
        public AVector2 Position;
        public float Angle;
        public Shape[] Shapes = [];
        public float Friction, Restitution;
        public bool Sensor;
    }

    public static int Run(string[] args)
    {
        int rounds = 15;
        int at = Array.IndexOf(args, "--rounds");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int r)) rounds = Math.Clamp(r, 2, 1000);

        var (script, releaseFrame, pieces) = Record();
        Console.WriteLine($"recorded: release at frame {releaseFrame}, {pieces.Count} static colliders over the drive " +
            $"({pieces.Count(p => p.Sensor)} sensors, {pieces.Count(p => p.First > 0)} added during it, " +
            $"{pieces.Count(p => p.Last < Frames)} taken out)");

        var names = new[] { "bare world", "our physics layer", "whole game" };
        var times = names.Select(_ => new List<double>()).ToArray();
        var bytes = new long[names.Length];
        for (int round = 0; round < rounds + 2; round++)
        {
            for (int k = 0; k < names.Length; k++)
            {
                int v = (round + k) % names.Length;
                Func<(long Ticks, long Bytes)> drive = v switch
                {
                    0 => BareWorld(pieces),
                    1 => Layer(pieces),
                    _ => WholeGame(script, releaseFrame),
                };
                var (ticks, allocated) = drive();
                // The first two rounds warm the JIT up.
                if (round < 2) continue;
                times[v].Add(ticks * 1000.0 / Stopwatch.Frequency);
                bytes[v] = allocated;
            }
        }
        Console.WriteLine($"| {Frames:N0} frames, {rounds} rounds | min | median | median / bare | allocated |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: |");
        double bareMedian = Median(times[0]);
        for (int v = 0; v < names.Length; v++)
            Console.WriteLine($"| {names[v]} | {times[v].Min():F1} ms | {Median(times[v]):F1} ms | " +
                $"{Median(times[v]) / bareMedian:F2} | {bytes[v]:N0} B |");
        Console.WriteLine($"ratios of minimums: layer / bare {times[1].Min() / times[0].Min():F2}, " +
            $"game / bare {times[2].Min() / times[0].Min():F2}");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
    }

    // ----- Recording the drive -------------------------------------------------------------------------------

    private static (string Script, int Release, List<Piece> Pieces) Record()
    {
        BenchGame.UseFreshDataDirectory();
        var runtime = BenchGame.Level1();
        var recorder = new InputRecorder(GameBoot.CreateAutopilot(runtime, null), "autopilot, level 1");
        runtime.InputSource = recorder;
        var car = runtime.FindFirst<engine>() ?? throw new InvalidOperationException("level 1 has no car");
        for (int i = 0; i < 600 && (i == 0 || car.vv); i++) runtime.Frame();
        if (car.vv) throw new InvalidOperationException("the autopilot's car was not released");
        int release = runtime.Time.FrameCount;

        var seen = new Dictionary<Collider2D, Piece>(ReferenceEqualityComparer.Instance);
        var colliders = new List<Collider2D>();
        for (int step = 0; step <= Frames; step++)
        {
            if (step > 0) runtime.Frame();
            colliders.Clear();
            runtime.FindAll(colliders);
            var present = new HashSet<Collider2D>(ReferenceEqualityComparer.Instance);
            foreach (var c in colliders)
            {
                if (c.Host is not { Rigidbody: null } host || c.Fixtures.Count == 0) continue;
                present.Add(c);
                if (!seen.TryGetValue(c, out var piece)) seen[c] = piece = new Piece { First = step };
                piece.Position = host.Body.Position;
                piece.Angle = host.Body.Rotation;
                piece.Shapes = c.Fixtures.Select(f => f.Shape.Clone()).ToArray();
                piece.Friction = c.Friction;
                piece.Restitution = c.Restitution;
                piece.Sensor = c.IsTrigger;
            }
            foreach (var (c, piece) in seen)
                if (piece.Last == int.MaxValue && !present.Contains(c)) piece.Last = step;
        }
        CheckDrove(car.engineposi.X, "the recorded drive");
        var pieces = seen.Values.OrderBy(p => p.First).ToList();
        return (recorder.Script, release, pieces);
    }

    private static void CheckDrove(float x, string what)
    {
        // A drive that did not get going measures a parked car.
        if (x < 50f) throw new InvalidOperationException($"{what}: the car got only to x={x:F1}");
    }

    // ----- The whole game --------------------------------------------------------------------------------------

    private static Func<(long, long)> WholeGame(string script, int release) => () =>
    {
        BenchGame.UseFreshDataDirectory();
        var runtime = BenchGame.Level1();
        runtime.InputSource = PointerScript.Parse(script, "autopilot.txt", null, runtime);
        while (runtime.Time.FrameCount < release) runtime.Frame();
        var car = runtime.FindFirst<engine>()!;
        if (car.vv) throw new InvalidOperationException("the replayed drive's car was not released");
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) runtime.Frame();
        long ticks = Stopwatch.GetTimestamp() - t0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        CheckDrove(car.engineposi.X, "whole game");
        return (ticks, bytes);
    };

    // ----- Our physics layer alone -----------------------------------------------------------------------------

    private static Func<(long, long)> Layer(List<Piece> pieces) => () =>
    {
        Rigidbody2D carBody = null!;
        var objects = new GameObject?[pieces.Count];
        var layer = new Runtime(new CodeSceneSource().Add(0, "bodies", (r, s) =>
        {
            for (int i = 0; i < pieces.Count && pieces[i].First == 0; i++) objects[i] = LayerPiece(r, s, pieces[i]);
            carBody = BenchCar.Layer(r, s);
        }));
        // As the headless game plays: no samples mixed.
        layer.Audio.CaptureWhenDetached = false;
        layer.Scenes.LoadScene(0);
        layer.EndFrame();
        var scene = layer.Scenes.ActiveScene!;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int step = 1; step <= Frames; step++)
        {
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                if (p.First == step) objects[i] = LayerPiece(layer, scene, p);
                else if (p.Last == step && objects[i] is { } gone) layer.Destroy(gone);
            }
            layer.Frame();
        }
        long ticks = Stopwatch.GetTimestamp() - t0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        CheckDrove(carBody.Position.X, "our physics layer");
        return (ticks, bytes);
    };

    private static GameObject LayerPiece(Runtime r, Scene s, Piece p)
    {
        var go = r.CreateObject("piece", s);
        go.Transform.SetPositionAndRotation(new Vector3(p.Position.X, p.Position.Y, 0f), Angles.FromZ(p.Angle * Angles.RadToDeg));
        foreach (var shape in p.Shapes)
        {
            Collider2D c;
            switch (shape)
            {
                case CircleShape circle:
                    var cc = go.AddComponent<CircleCollider2D>();
                    cc.Radius = circle.Radius;
                    cc.Offset = new Vector2(circle.Position.X, circle.Position.Y);
                    c = cc;
                    break;
                case PolygonShape polygon:
                    var pc = go.AddComponent<PolygonCollider2D>();
                    pc.Points = polygon.Vertices.Select(v => new Vector2(v.X, v.Y)).ToArray();
                    c = pc;
                    break;
                case EdgeShape edge:
                    var ec = go.AddComponent<EdgeCollider2D>();
                    ec.Points = [new Vector2(edge.Vertex1.X, edge.Vertex1.Y), new Vector2(edge.Vertex2.X, edge.Vertex2.Y)];
                    c = ec;
                    break;
                case ChainShape chain:
                    var ch = go.AddComponent<EdgeCollider2D>();
                    ch.Points = chain.Vertices.Select(v => new Vector2(v.X, v.Y)).ToArray();
                    c = ch;
                    break;
                default:
                    continue;
            }
            c.Friction = p.Friction;
            c.Restitution = p.Restitution;
            c.IsTrigger = p.Sensor;
        }
        return go;
    }

    // ----- The bare physics world ------------------------------------------------------------------------------

    private static Func<(long, long)> BareWorld(List<Piece> pieces) => () =>
    {
        // As our layer steps it: no continuous collision, since no body of the level asks for it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var world = new World(new AVector2(0f, -9.81f));
        var bodies = new Body?[pieces.Count];
        for (int i = 0; i < pieces.Count && pieces[i].First == 0; i++) bodies[i] = BarePiece(world, pieces[i]);
        var car = BenchCar.Bare(world, new AVector2(0f, 0.85f));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int step = 1; step <= Frames; step++)
        {
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                if (p.First == step) bodies[i] = BarePiece(world, p);
                else if (p.Last == step && bodies[i] is { } gone) world.Remove(gone);
            }
            world.Step(1f / 60f);
        }
        long ticks = Stopwatch.GetTimestamp() - t0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        CheckDrove(car.Position.X, "bare world");
        return (ticks, bytes);
    };

    private static Body BarePiece(World world, Piece p)
    {
        var body = world.CreateBody(p.Position, p.Angle, BodyType.Static);
        foreach (var shape in p.Shapes)
        {
            var f = body.CreateFixture(shape.Clone());
            f.Friction = p.Friction;
            f.Restitution = p.Restitution;
            f.IsSensor = p.Sensor;
        }
        return body;
    }
}
