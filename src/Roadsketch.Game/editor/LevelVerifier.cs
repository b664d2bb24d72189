using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Proves a player's level: the autopilot plays it with a chosen car in a runtime of its own (headless, every frame
/// 1/60 s, so a proof comes out the same on every machine), off the game's frame loop. The proof ends at the win, or at
/// the first time the run goes wrong (the back-menu panel opens: a crash, the car standing still, the tank dry),
/// with the reason and where; a run that takes longer than <see cref="MaxFrames"/> is not won either.
/// </summary>
public static class LevelVerifier
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Ten minutes of driving: far longer than the longest of the eleven levels takes.</summary>
    public const int MaxFrames = 60 * 60 * 10;

    /// <summary>
    /// A car that has come no further along the way in this many frames (20 s) is stuck: on its roof, or at the
    /// foot of a climb it cannot take. The game's own stand-still end waits for a car at rest; a car rocking on its
    /// roof with its wheels turning is never quite at rest.
    /// </summary>
    public const int StuckFrames = 60 * 20;

    /// <summary>How much further along x the car must come to count as getting on.</summary>
    public const float HeadwayUnits = 1f;

    /// <summary>A tank that ran dry this long (5 s) after the car last got on is not why it stopped: it burned
    /// away while the car was stuck.</summary>
    public const int DryWhileStuckFrames = 60 * 5;

    /// <summary>Runs the proof; a file the loader refuses throws its one-line <see cref="SceneLoadException"/>.</summary>
    /// <param name="progress">Called now and then with the share of the way to the finish the car has come (0 to 1).</param>
    public static VerifyOutcome Run(string contentRoot, string file, string text, int car,
        CancellationToken cancel = default, Action<float>? progress = null)
    {
        var source = PlayerLevelFiles.OwnSource(contentRoot);
        var runtime = new Runtime(source);
        SoundBank.RegisterAll(runtime);
        runtime.Log.Sink = _ => { };
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.Repeatable = true;
        PlayerLevelPlay.Load(runtime, file, text, s =>
        {
            s.CarType = car;
            s.Proving = true;
        });
        runtime.EndFrame();
        var model = PlayerLevelReader.Read(text);
        // The editor's rule for a level that can be played at all (checked once the loader has taken the file): the
        // proof says the same.
        if (model.Unplayable() is { } why)
            return new VerifyOutcome(false, 0, car, why.ToLowerInvariant(), model.Parts.FirstOrDefault(p => p.Kind == LevelPartKind.Start).Position.X);
        runtime.InputSource = new Autopilot(runtime);
        float startX = model.Parts.FirstOrDefault(p => p.Kind == LevelPartKind.Start).Position.X;
        float finishX = (runtime.FindFirst<levelEnd>()?.Transform.Position.X - levelEnd.WinningReach) ?? startX + 1f;
        float lowest = model.Ground.Count == 0 ? 0f : model.Ground.Min(piece => piece.Min(p => p.Y));
        var bombs = new List<BOMB>();
        float? bombedAt = null;
        float furthest = float.NegativeInfinity;
        int furthestFrame = 0, dryFrame = -1;

        for (int frame = 1; frame <= MaxFrames; frame++)
        {
            if (cancel.IsCancellationRequested) return new VerifyOutcome(false, frame, car, "stopped", 0f, Cancelled: true);
            runtime.RunFrame(FrameSeconds);
            runtime.EndFrame();
            var session = runtime.FindFirst<PlayerLevelSession>();
            var drive = runtime.FindFirst<engine>();
            float x = drive?.engineposi.X ?? 0f;
            if (session?.Won == true) return new VerifyOutcome(true, session.Frames, car, null, x);
            if (frame % 30 == 0) progress?.Invoke(Math.Clamp((x - startX) / MathF.Max(1f, finishX - startX), 0f, 1f));
            if (bombedAt is null)
            {
                bombs.Clear();
                runtime.FindAll(bombs);
                if (bombs.Any(b => b.bombpati is { IsPlaying: true })) bombedAt = x;
            }
            if (drive is not null && drive.engineposi.Y < lowest - 40f) return new VerifyOutcome(false, frame, car, "a gap too wide", x);
            if (drive is not null)
            {
                if (x > furthest + HeadwayUnits)
                {
                    furthest = x;
                    furthestFrame = frame;
                }
                if (dryFrame < 0 && drive.fuelTime >= engine.TankSize) dryFrame = frame;
            }
            bool stuckFirst = dryFrame >= 0 && dryFrame - furthestFrame > DryWhileStuckFrames;
            if (drive is not null && frame - furthestFrame > StuckFrames)
                return new VerifyOutcome(false, frame, car, Stuck(model, drive, stuckFirst), x);
            if (!LevelScene.BackMenuShown(runtime)) continue;
            return new VerifyOutcome(false, frame, car, Reason(runtime, model, drive, bombedAt, stuckFirst), bombedAt ?? x);
        }
        float lastX = runtime.FindFirst<engine>()?.engineposi.X ?? 0f;
        return new VerifyOutcome(false, MaxFrames, car, "out of time", lastX);
    }

    // Why a car that gets no further is stuck.
    private static string Stuck(PlayerLevel model, engine car, bool stuckFirst)
    {
        if (car.fuelTime >= engine.TankSize && !stuckFirst)
            return model.GroundAt(car.engineposi.X) is null ? "a gap too wide" : "the tank ran dry";
        return TurnedOver(car) ? "the car turned over" : "a climb too steep";
    }

    // The car's body points more than 100 degrees away from upright.
    private static bool TurnedOver(engine car)
    {
        float angle = (car.carPosi?.Transform ?? car.Transform).EulerAngles.Z % 360f;
        if (angle < 0f) angle += 360f;
        return angle is > 100f and < 260f;
    }

    // Why the run went wrong, as a player would put it.
    private static string Reason(Runtime runtime, PlayerLevel model, engine? car, float? bombedAt, bool stuckFirst)
    {
        if (bombedAt is not null) return "a bomb in the way";
        var x = car?.engineposi.X ?? 0f;
        switch (runtime.FindFirst<FailureReason>()?.Reason)
        {
            case RunEnd.FellOut:
                return model.GroundAt(x) is null ? "a gap too wide" : "the car fell off the world";
            case RunEnd.StoodStill:
                return car is not null && TurnedOver(car) ? "the car turned over" : "a climb too steep";
        }
        // Dry over a gap: the road across it was longer than a tank lasts.
        if (car is not null && car.fuelTime >= engine.TankSize)
            return Stuck(model, car, stuckFirst);
        var colliders = new List<gameOverScript>();
        runtime.FindAll(colliders);
        foreach (var hit in colliders)
        {
            if (hit.aaa) continue;
            var at = hit.Transform.Position;
            string name = hit.GameObject.Name;
            float? ground = model.GroundAt(at.X);
            if (name is "spikes" or "lava" && (ground is null || at.Y < ground - 1.5f)) return "a gap too wide";
            if (name == "rock face") return ground is null ? "a gap too wide" : "a climb too steep";
            return $"{(name is "spikes" or "lava" ? name : "a " + name)} in the way";
        }
        return "a climb too steep";
    }
}
