using System.Buffers.Binary;
using System.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// A ghost file, "ghost-ID.gsv" beside the medals file: the 8 bytes "RSGHOST2", then four little-endian 32-bit
/// integers (the run's steps, the interval, the number of poses, the car type that drove it, 1 to 4), then each
/// pose as nine 32-bit floats (body x, y, angle; rear wheel x, y, angle; front wheel x, y, angle). A file of the
/// first kind, "RSGHOST1", has no car type (three integers) and reads as a ghost of no known car. Read strictly:
/// the size must be exactly what the count says, every number in range and every float finite, or the file is
/// damaged.
/// </summary>
internal sealed class GhostRunLayout : IRecordCodec<GhostRun>
{
    public static readonly GhostRunLayout Instance = new();

    private static ReadOnlySpan<byte> Magic => "RSGHOST2"u8;
    private static ReadOnlySpan<byte> FirstMagic => "RSGHOST1"u8;
    private const int HeaderBytes = 8 + 16;
    private const int FirstHeaderBytes = 8 + 12;
    private const int PoseBytes = 9 * 4;

    /// <summary>Far beyond any level, near enough that a float still places the car to the millimetre.</summary>
    public const float MaxCoordinate = 100_000f;

    public string ClassName => "ghost";

    public byte[] Encode(GhostRun record)
    {
        var bytes = new byte[HeaderBytes + record.Poses.Count * PoseBytes];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), record.Steps);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), record.Interval);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), record.Poses.Count);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(20), record.CarType);
        int at = HeaderBytes;
        foreach (var pose in record.Poses)
        {
            foreach (var part in new[] { pose.Body, pose.Rear, pose.Front })
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), part.X);
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 4), part.Y);
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 8), part.Z);
                at += 12;
            }
        }
        return bytes;
    }

    public GhostRun? Decode(Stream stream, List<string>? corrected = null)
    {
        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var span = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        bool first = span.Length >= 8 && span[..8].SequenceEqual(FirstMagic);
        int header = first ? FirstHeaderBytes : HeaderBytes;
        if (span.Length < header || !(first || span[..8].SequenceEqual(Magic))) throw new InvalidDataException("not a ghost file");
        int steps = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int interval = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        int car = first ? 0 : BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
        if (steps < 1 || steps > MedalBookLayout.MaxSteps) throw new InvalidDataException($"a run of {steps} steps");
        if (interval < 1 || interval > GhostRun.MaxInterval) throw new InvalidDataException($"an interval of {interval} steps");
        if (count < 1 || count > GhostRun.MaxPoses) throw new InvalidDataException($"{count} poses");
        if (car is < 0 or > 4) throw new InvalidDataException($"car type {car}");
        if (span.Length != header + count * PoseBytes)
            throw new InvalidDataException($"{span.Length} bytes where {count} poses take {header + count * PoseBytes}");

        var run = new GhostRun { Steps = steps, Interval = interval, CarType = car };
        int at = header;
        for (int i = 0; i < count; i++)
        {
            var body = Part(span, ref at);
            var rear = Part(span, ref at);
            var front = Part(span, ref at);
            run.Poses.Add(new GhostPose(body, rear, front));
        }
        return run;
    }

    private static Vector3 Part(ReadOnlySpan<byte> span, ref int at)
    {
        float x = BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
        float y = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 4)..]);
        float angle = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 8)..]);
        at += 12;
        if (!Finite(x) || !Finite(y) || !float.IsFinite(angle) || MathF.Abs(angle) > 1e7f)
            throw new InvalidDataException("a pose that is not finite or lies outside the world");
        return new Vector3(x, y, angle);
    }

    private static bool Finite(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    public GhostRun Copy(GhostRun source)
    {
        var copy = new GhostRun { Steps = source.Steps, Interval = source.Interval, CarType = source.CarType };
        copy.Poses.AddRange(source.Poses);
        return copy;
    }
}
