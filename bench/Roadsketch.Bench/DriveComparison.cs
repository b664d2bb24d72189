/*
 * Times one recorded drive in three forms and prints how much the engine's layer and the game add
 * to a bare physics world. Run first records the autopilot's pointer and the static colliders
 * present at each step, then writes them to a temporary folder. Cold timings come from child
 * processes of this same program, which enter Run again with --drive-cold, read that folder and
 * print one number. Warm timings call the same Drive delegates in this process, round after round.
 * Each delegate builds its world afresh and times only its loop of 1,200 steps, so that loading
 * and building stay out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Roadsketch.Engine;
using Roadsketch.Game;
using Path = System.IO.Path;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roadsketch.Bench;

/// <summary>
/// --drive [--rounds N] [--cold N] [--warm-seconds S]: the autopilot's drive of level 1, 1,200 frames from the
/// frame the countdown releases the car, three ways: the whole game, driven by a replay of the autopilot's recorded
/// pointer (the same drive without the autopilot's own reckoning); the same bodies through our engine's frame loop
/// and physics layer alone; and a bare physics world with the same bodies. "The same bodies" are every static shape
/// the game's physics world held during the drive (ground chains, rock faces, the start pad, the pit floors, the
/// road pieces, and the sensors of coins, fuel cans, bombs and checkpoints), each added at the step it appeared
/// with its last pose and taken out at the step it went, and the type-2 car driven at -640 degrees per second with
/// at most 10000 torque. The bare world's sensors are the library's own sensor shapes. Every run checks that its
/// car drove 50 units.
/// <para>
/// Cold: each way's first drive in a fresh process of its own (as a player's first seconds, the JIT at work), N
/// processes a way (5), the ways taking turns; the process reads the recorded pointer and bodies from files and
/// does nothing else first. Warm: in this process, the three ways taking turns for S seconds (8) so that the JIT
/// has optimised what runs often, then N rounds (15) measured, the ways still taking turns (so that drift of the
/// machine moves all three alike). Prints each way's cold and warm min / median / max, the warm medians against
/// the bare world's, the ratios of minimums, and the bytes each drive allocated.
/// </para>
/// </summary>
internal static class DriveComparison
{
    /// <summary>
    /// The number of frames recorded, replayed and stepped. At the bare world's 1/60 s a step it
    /// comes to 20 seconds of game time.
    /// </summary>
    private const int Frames = 1200;

    /// <summary>
    /// One static collider of the recorded drive, with its life counted in steps. A piece with
    /// First 5 and Last 9 is added before step 5 and taken out before step 9, so it takes part in
    /// steps 5 to 8.
    /// </summary>
    private sealed class Piece
    {
        /// <summary>
        /// First 0 means the piece was there when the car was released. Last stays at int.MaxValue
        /// for a piece that was never taken out, a step no loop reaches.
        /// </summary>
        public int First, Last = int.MaxValue;
        public AVector2 Position;
        public float Angle;
        public Shape[] Shapes = [];
        public float Friction, Restitution;
        public bool Sensor;
    }

    /// <summary>
    /// The index of a name here is the way's number throughout: Drive chooses by it, the child
    /// process receives it as an argument, and the ratios below take 0 as the base. A new order
    /// needs all of these changed together.
    /// </summary>
    private static readonly string[] Ways = ["bare world", "our physics layer", "whole game"];

    /// <summary>
    /// Has two roles. With --drive-cold it is the child that ColdProcess started, drives one way
    /// once and returns; otherwise it is the parent that records, measures and prints.
    /// </summary>
    public static int Run(string[] args)
    {
        // This must come before the recording: a child that recorded first would have warmed the
        // JIT, and its drive would not be cold.
        int at = Array.IndexOf(args, "--drive-cold");
        if (at >= 0 && at + 2 < args.Length) return RunCold(int.Parse(args[at + 1], CultureInfo.InvariantCulture), args[at + 2]);
        int rounds = Option(args, "--rounds", 15, 2, 1000);
        int cold = Option(args, "--cold", 5, 0, 100);
        int warmSeconds = Option(args, "--warm-seconds", 8, 0, 600);

        var (script, releaseFrame, recorded) = Record();
        Console.WriteLine($"recorded: release at frame {releaseFrame}, {recorded.Count} static colliders over the drive " +
            $"({recorded.Count(p => p.Sensor)} sensors, {recorded.Count(p => p.First > 0)} added during it, " +
            $"{recorded.Count(p => p.Last < Frames)} taken out)");
        // The process id in the name keeps two comparisons running at once from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), $"roadsketch-drive-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "pointer.txt"), script);
            File.WriteAllText(Path.Combine(folder, "release.txt"), releaseFrame.ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(Path.Combine(folder, "bodies.txt"), Write(recorded));
            // Every way, cold and warm, drives the bodies as read back from the file.
            var pieces = Read(File.ReadAllText(Path.Combine(folder, "bodies.txt")));

            var colds = Ways.Select(_ => new List<double>()).ToArray();
            for (int c = 0; c < cold; c++)
                for (int k = 0; k < Ways.Length; k++)
                {
                    // The starting way moves on by one each time: 0, 1, 2, then 1, 2, 0, then 2,
                    // 0, 1. No way is tied to one place in the order.
                    int v = (c + k) % Ways.Length;
                    colds[v].Add(ColdProcess(v, folder));
                }

            var warms = Ways.Select(_ => new List<double>()).ToArray();
            var bytes = new long[Ways.Length];
            var warming = Stopwatch.StartNew();
            int warmRounds = 0;
            for (int round = 0; ; round++)
            {
                // Judged once at the head of a round, so a round is either wholly warming or
                // wholly measured. Warming lasts for the given seconds and for at least two
                // rounds, even with --warm-seconds 0.
                bool measuring = warming.Elapsed.TotalSeconds >= warmSeconds && warmRounds >= 2;
                if (!measuring) warmRounds++;
                else if (warms[0].Count >= rounds) break;
                // The loop is left only between rounds, so each way has the same number of
                // measured times and counting those of way 0 is enough.
                for (int k = 0; k < Ways.Length; k++)
                {
                    int v = (round + k) % Ways.Length;
                    // Drive only picks and returns a delegate; the second pair of brackets runs
                    // it, which builds a new world or game for this one drive.
                    var (ticks, allocated) = Drive(v, script, releaseFrame, pieces)();
                    if (!measuring) continue;
                    warms[v].Add(ticks * 1000.0 / Stopwatch.Frequency);
                    // Overwritten in each measured round, so the table shows the bytes of the last
                    // one, not a sum or a mean.
                    bytes[v] = allocated;
                }
            }
            Console.WriteLine($"cold: {cold} fresh processes a way; warm: {rounds} rounds after {warmRounds} rounds " +
                $"({warming.Elapsed.TotalSeconds:F0} s in all) in this process");
            Console.WriteLine($"| {Frames:N0} frames | cold min / median / max | warm min / median / max | warm median / bare | allocated (warm) |");
            Console.WriteLine("| --- | ---: | ---: | ---: | ---: |");
            // There are at least two measured rounds, since Option clamps --rounds to 2 or more,
            // so this list is not empty.
            double bareMedian = Median(warms[0]);
            for (int v = 0; v < Ways.Length; v++)
                Console.WriteLine($"| {Ways[v]} | {Summary(colds[v])} | {Summary(warms[v])} | " +
                    $"{Median(warms[v]) / bareMedian:F2} | {bytes[v]:N0} B |");
            // With --cold 0 the lists are empty and Median would fail on them, so the line is left
            // out; Summary leaves the table's cells blank for the same reason.
            if (cold > 0)
                Console.WriteLine($"cold, ratios of medians: layer / bare {Median(colds[1]) / Median(colds[0]):F2}, " +
                    $"game / bare {Median(colds[2]) / Median(colds[0]):F2}");
            Console.WriteLine($"warm, ratios of minimums: layer / bare {warms[1].Min() / warms[0].Min():F2}, " +
                $"game / bare {warms[2].Min() / warms[0].Min():F2}");
            return 0;
        }
        finally
        {
            // Runs after a failed drive too, so the recording does not stay behind when an
            // exception ends the comparison.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives the drive as a delegate that can be called again and again. Nothing is built until it
    /// is called. The two physics ways need only the pieces, the game only the script and the
    /// release frame.
    /// </summary>
    private static Func<(long Ticks, long Bytes)> Drive(int way, string script, int release, List<Piece> pieces) => way switch
    {
        0 => BareWorld(pieces),
        1 => Layer(pieces),
        _ => WholeGame(script, release),
    };

    // One way's first drive in a fresh process: its milliseconds.
    private static double ColdProcess(int way, string folder)
    {
        // Starts the program that is running now. Without the shell its output can be read through
        // a pipe, which is how the time comes back.
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // When the program was started through the dotnet host, the process path is the host's,
        // which must be told the assembly to run before any of the program's own arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(DriveComparison).Assembly.Location);
        start.ArgumentList.Add("--drive-cold");
        start.ArgumentList.Add(way.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        // The output is read to its end before waiting. The other way round, a child that filled
        // the pipe would wait for a reader while this process waited for it to exit.
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // Other lines may be printed around the result, so it is found by its first word. From
        // "cold 1234.567" the second word gives 1234.567 milliseconds.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("cold ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null) throw new InvalidOperationException($"the cold drive of the {Ways[way]} failed: {output}");
        return double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    private static int RunCold(int way, string folder)
    {
        string script = File.ReadAllText(Path.Combine(folder, "pointer.txt"));
        int release = int.Parse(File.ReadAllText(Path.Combine(folder, "release.txt")), CultureInfo.InvariantCulture);
        // The whole game makes its own bodies, so its child leaves the file unread and does not
        // run the parser before its drive.
        var pieces = way == 2 ? [] : Read(File.ReadAllText(Path.Combine(folder, "bodies.txt")));
        if (way == 2) BenchGame.UseFreshDataDirectory();
        var (ticks, _) = Drive(way, script, release, pieces)();
        // The parent parses this line with the invariant culture, so it is written with it too; a
        // decimal comma would be misread there.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold {ticks * 1000.0 / Stopwatch.Frequency:F3}"));
        return 0;
    }

    /// <summary>
    /// Returns the whole number after the name, clamped to min and max, so --rounds 1 gives 2. A
    /// missing name, a name with nothing after it, or a value that is not a whole number gives the
    /// fallback, which is not clamped.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, int min, int max)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) ? Math.Clamp(v, min, max) : fallback;
    }

    private static string Summary(List<double> values) =>
        values.Count == 0 ? "" : $"{values.Min():F1} / {Median(values):F1} / {values.Max():F1} ms";

    // ----- The bodies as text: a line a piece, then a line a shape -------------------------------------------

    private static string Write(List<Piece> pieces)
    {
        var text = new System.Text.StringBuilder();
        // "R" writes a float so that parsing gives the same value back, so the pieces read from
        // the file match the recorded ones exactly.
        string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        string Points(IEnumerable<AVector2> points) => string.Join(' ', points.Select(v => $"{F(v.X)} {F(v.Y)}"));
        foreach (var p in pieces)
        {
            // Read takes these fields by position: the word piece is 0, the steps are 1 and 2, and
            // the number of shapes is 9. That number tells it how many of the next lines belong to
            // this piece, so a field added here shifts the indices there.
            text.Append($"piece {p.First} {p.Last} {F(p.Position.X)} {F(p.Position.Y)} {F(p.Angle)} {F(p.Friction)} {F(p.Restitution)} {(p.Sensor ? 1 : 0)} {p.Shapes.Length}\n");
            foreach (var shape in p.Shapes)
                text.Append(shape switch
                {
                    CircleShape c => $"circle {F(c.Radius)} {F(c.Position.X)} {F(c.Position.Y)}\n",
                    PolygonShape g => $"polygon {Points(g.Vertices)}\n",
                    EdgeShape e => $"edge {Points([e.Vertex1, e.Vertex2])}\n",
                    ChainShape h => $"chain {Points(h.Vertices)}\n",
                    _ => throw new InvalidOperationException($"a shape of another kind: {shape.GetType().Name}"),
                });
        }
        return text.ToString();
    }

    /// <summary>
    /// The reverse of Write, which keeps the pieces in their written order. It trusts the layout: a
    /// missing field or a line too few ends in an exception, not in a skipped piece.
    /// </summary>
    private static List<Piece> Read(string text)
    {
        var pieces = new List<Piece>();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        Vertices Points(string[] w)
        {
            var v = new Vertices();
            // Word 0 is the shape's name, so the pairs start at 1: "edge 0 1 2 3" gives the points
            // (0, 1) and (2, 3).
            for (int i = 1; i + 1 < w.Length; i += 2) v.Add(new AVector2(F(w[i]), F(w[i + 1])));
            return v;
        }
        // The index moves on inside the body, once for the piece's line and once for each of its
        // shapes, so the loop's head has no step.
        for (int i = 0; i < lines.Length;)
        {
            var w = lines[i++].Split(' ');
            var p = new Piece
            {
                First = int.Parse(w[1], CultureInfo.InvariantCulture),
                Last = int.Parse(w[2], CultureInfo.InvariantCulture),
                Position = new AVector2(F(w[3]), F(w[4])),
                Angle = F(w[5]),
                Friction = F(w[6]),
                Restitution = F(w[7]),
                Sensor = w[8] == "1",
            };
            var shapes = new Shape[int.Parse(w[9], CultureInfo.InvariantCulture)];
            for (int k = 0; k < shapes.Length; k++)
            {
                var s = lines[i++].Split(' ');
                // The last case takes every other word as a chain. Write emits just these four
                // names and throws for another kind of shape.
                shapes[k] = s[0] switch
                {
                    "circle" => new CircleShape(F(s[1]), 1f) { Position = new AVector2(F(s[2]), F(s[3])) },
                    "polygon" => new PolygonShape(Points(s), 1f),
                    "edge" => new EdgeShape(Points(s)[0], Points(s)[1]),
                    _ => new ChainShape(Points(s)),
                };
            }
            p.Shapes = shapes;
            pieces.Add(p);
        }
        return pieces;
    }

    /// <summary>
    /// For an even count this is the upper of the two middle values, not their mean: of 1, 2, 3 and
    /// 4 it gives 3. The list must not be empty. It sorts a copy, so the caller's list keeps its
    /// order.
    /// </summary>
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
        // The recorder stands between the autopilot and the game, and its script later lets
        // WholeGame repeat the input without the autopilot's work in the timing.
        var recorder = new InputRecorder(GameBoot.CreateAutopilot(runtime, null), "autopilot, level 1");
        runtime.InputSource = recorder;
        var car = runtime.FindFirst<engine>() ?? throw new InvalidOperationException("level 1 has no car");
        // The i == 0 part makes at least one frame run before the condition is looked at, and 600
        // frames is the limit, after which the check below throws instead of recording a car that
        // waits.
        for (int i = 0; i < 600 && (i == 0 || car.vv); i++) runtime.Frame();
        if (car.vv) throw new InvalidOperationException("the autopilot's car was not released");
        // WholeGame runs its own game up to this frame count before it starts the clock, so both
        // drives begin at the same frame.
        int release = runtime.Time.FrameCount;

        // Keyed by the object itself, so two colliders stay apart whatever equality their type may
        // define.
        var seen = new Dictionary<Collider2D, Piece>(ReferenceEqualityComparer.Instance);
        var colliders = new List<Collider2D>();
        // Step 0 looks at the level before any driven frame, which gives those pieces First 0.
        // Step n looks after the nth frame, so the loop makes 1,201 observations of 1,200 frames.
        for (int step = 0; step <= Frames; step++)
        {
            if (step > 0) runtime.Frame();
            colliders.Clear();
            runtime.FindAll(colliders);
            var present = new HashSet<Collider2D>(ReferenceEqualityComparer.Instance);
            foreach (var c in colliders)
            {
                // Keeps only colliders whose host has no rigidbody, which leaves out the car's,
                // and which have fixtures in the physics world at this moment.
                if (c.Host is not { Rigidbody: null } host || c.Fixtures.Count == 0) continue;
                present.Add(c);
                if (!seen.TryGetValue(c, out var piece)) seen[c] = piece = new Piece { First = step };
                // Written again at each step, so the last pose and shapes seen are kept. A road
                // piece that was moved after it appeared is therefore replayed in its final place
                // from its first step on.
                piece.Position = host.Body.Position;
                piece.Angle = host.Body.Rotation;
                // Cloned so that the record has shapes of its own, which do not depend on what the
                // game later does with its fixtures.
                piece.Shapes = c.Fixtures.Select(f => f.Shape.Clone()).ToArray();
                piece.Friction = c.Friction;
                piece.Restitution = c.Restitution;
                piece.Sensor = c.IsTrigger;
            }
            // A piece seen before but absent now went during this step. The test for int.MaxValue
            // keeps the first such step from being overwritten by later ones.
            foreach (var (c, piece) in seen)
                if (piece.Last == int.MaxValue && !present.Contains(c)) piece.Last = step;
        }
        CheckDrove(car.engineposi.X, "the recorded drive");
        // The order matters: Layer and BareWorld build their starting pieces from the head of the
        // list and stop at the first whose First is not 0.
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
        // A new folder for each drive, so that nothing saved by one round is found by the next.
        BenchGame.UseFreshDataDirectory();
        var runtime = BenchGame.Level1();
        // The script is parsed anew for each drive against that drive's own runtime.
        runtime.InputSource = PointerScript.Parse(script, "autopilot.txt", null, runtime);
        while (runtime.Time.FrameCount < release) runtime.Frame();
        var car = runtime.FindFirst<engine>()!;
        if (car.vv) throw new InvalidOperationException("the replayed drive's car was not released");
        // Holds the thread's running total now and the difference after the loop. Only what this
        // thread allocates is counted. The check of the distance comes after both readings, so it
        // is not measured.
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
        // Set inside the scene's callback, so it has a value only once the scene has been loaded;
        // it is first read after the drive.
        Rigidbody2D carBody = null!;
        // Entry i is the object made for piece i, so that it can be found again when the piece's
        // Last step comes. An entry stays null until its piece has been made.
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
            // All pieces are looked at in each step, inside the timing. BareWorld makes the same
            // scan, so its cost falls on both ways alike and the difference between them is the
            // layer's.
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                // Changes are made before the frame runs, so a piece with First 5 is already there
                // for step 5. The pieces with First 0 match no step here, since steps start at 1.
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
        // The pose was recorded from the physics body in radians, while the transform is turned by
        // degrees, hence the conversion.
        go.Transform.SetPositionAndRotation(new Vector3(p.Position.X, p.Position.Y, 0f), Angles.FromZ(p.Angle * Angles.RadToDeg));
        foreach (var shape in p.Shapes)
        {
            Collider2D c;
            switch (shape)
            {
                // Each shape becomes a collider on the one object, in coordinates relative to the
                // piece's pose. An edge and a chain both become an EdgeCollider2D, the edge with
                // just its two ends as points.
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
                    // Moves on to the next shape, past the shared settings below, because no
                    // collider was made for this one.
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
        // The height of 0.85 is the one BenchCar.Layer gives its body, so both cars start from the
        // same place.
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
            // A fixed step of 1/60 s, whatever time the step itself takes, so the drive does not
            // depend on the machine's speed.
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
            // The same list of pieces serves round after round, so the world gets a copy and the
            // recorded shape stays out of it.
            var f = body.CreateFixture(shape.Clone());
            f.Friction = p.Friction;
            f.Restitution = p.Restitution;
            f.IsSensor = p.Sensor;
        }
        return body;
    }
}
