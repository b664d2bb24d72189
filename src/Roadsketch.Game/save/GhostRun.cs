namespace Roadsketch.Game;

/// <summary>
/// The car's poses through a best run, for its ghost: one every <see cref="Interval"/> physics steps from the end
/// of the countdown (the first at step 0), at most <see cref="MaxPoses"/>. A run too long for that keeps every other
/// pose and doubles the interval, so any run fits. <see cref="Steps"/> is the run's time: a ghost whose time is not
/// the best run's belongs to another run and is not shown. <see cref="CarType"/> is the car that drove it (1 to 4),
/// whose looks the ghost takes; 0 when not known (a ghost kept before the car was), and then it takes the looks of
/// the car driven now.
/// </summary>
internal sealed class GhostRun
{
    /// <summary>What fits a save file (64 KiB) at 36 bytes a pose.</summary>
    public const int MaxPoses = 1800;

    public const int FirstInterval = 2;
    public const int MaxInterval = 1 << 16;

    public int Steps;
    public int CarType;
    public int Interval = FirstInterval;
    public readonly List<GhostPose> Poses = new(MaxPoses);

    /// <summary>Offers the pose at <paramref name="step"/> (steps come in order, from 0).</summary>
    public void Add(int step, in GhostPose pose)
    {
        if (step % Interval != 0) return;
        if (Poses.Count == MaxPoses)
        {
            if (Interval >= MaxInterval) return;
            // Every other pose goes; the ones left fall on the doubled interval.
            for (int i = 0; i < MaxPoses / 2; i++) Poses[i] = Poses[i * 2];
            Poses.RemoveRange(MaxPoses / 2, MaxPoses - MaxPoses / 2);
            Interval *= 2;
            if (step % Interval != 0) return;
        }
        Poses.Add(pose);
    }

    /// <summary>The pose at <paramref name="step"/>: a recorded one on a multiple of the interval, else between the
    /// two around it; the last one from there on.</summary>
    public GhostPose At(int step)
    {
        if (Poses.Count == 0) return default;
        int k = Math.Max(0, step) / Interval;
        if (k >= Poses.Count - 1) return Poses[^1];
        float t = (Math.Max(0, step) - k * Interval) / (float)Interval;
        return GhostPose.Lerp(Poses[k], Poses[k + 1], t);
    }
}
