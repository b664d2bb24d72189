using System.Buffers.Binary;
using System.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// A ghost file, "ghost-ID.gsv" beside the medals file: the 8 bytes "RSGHOST1", then three little-endian 32-bit
/// integers (the run's steps, the interval, the number of poses), then each pose as nine 32-bit floats (body x, y,
/// angle; rear wheel x, y, angle; front wheel x, y, angle). Read strictly: the size must be exactly what the count
/// says, every number in range and every float finite, or the file is damaged.
/// </summary>
internal sealed class GhostRunLayout : IRecordCodec<GhostRun>
{
    public static readonly GhostRunLayout Instance = new();

    private static ReadOnlySpan<byte> Magic => "RSGHOST1"u8;
    private const int HeaderBytes = 8 + 12;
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
        if (span.Length < HeaderBytes || !span[..8].SequenceEqual(Magic)) throw new InvalidDataException("not a ghost file");
        int steps = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int interval = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        if (steps < 1 || steps > MedalBookLayout.MaxSteps) throw new InvalidDataException($"a run of {steps} steps");
        if (interval < 1 || interval > GhostRun.MaxInterval) throw new InvalidDataException($"an interval of {interval} steps");
        if (count < 1 || count > GhostRun.MaxPoses) throw new InvalidDataException($"{count} poses");
        if (span.Length != HeaderBytes + count * PoseBytes)
            throw new InvalidDataException($"{span.Length} bytes where {count} poses take {HeaderBytes + count * PoseBytes}");

        var run = new GhostRun { Steps = steps, Interval = interval };
        int at = HeaderBytes;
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
        var copy = new GhostRun { Steps = source.Steps, Interval = source.Interval };
        copy.Poses.AddRange(source.Poses);
        return copy;
    }
}
