using System.Numerics;
using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The view's flight over a level before its first play: from where the camera stands at the start, along the
/// ground to the finish arch, a moment there, and back. It is shown once per level per save (the mark is kept in
/// the medals file, <see cref="BestRuns.MarkFlyOverSeen"/>), never after a retry, and only where the window allows
/// it (<see cref="Allow"/>: a player's window; headless runs and runs driven by a tool never show one).
///
/// The fly-over lies outside the game's time altogether: while it is under way the window runs none of the game's
/// frames and only draws the world from <see cref="View"/>, so the level, its clock, a recording, a ghost and every
/// replay are the same whether it was shown, skipped or not shown at all. The game decides when one is due, right
/// after the first frame of a level scene (<see cref="Due"/>); the window moves it on by real time
/// (<see cref="Advance"/>) and ends it early when the player taps or presses a key (<see cref="Skip"/>).
/// </summary>
public sealed class FlyOver
{
    /// <summary>Peak speed of the way out, in units a second (the way back is twice as quick).</summary>
    public const float OutSpeed = 110f;

    /// <summary>The shortest and longest way out, in seconds.</summary>
    public const float MinOutSeconds = 3f, MaxOutSeconds = 7f;

    /// <summary>Seconds the view rests at the finish.</summary>
    public const float HoldSeconds = 1f;

    /// <summary>The shortest and longest way back, in seconds.</summary>
    public const float MinBackSeconds = 1.5f, MaxBackSeconds = 3f;

    /// <summary>Half the width of ground the view's height is averaged over, in units: hills, not bumps.</summary>
    private const float Smoothing = 8f;

    private sealed class State
    {
        public bool Allowed;
        public readonly WeakReference<Scene?> Considered = new(null);
        public FlyOver? Current;
    }

    private static readonly ConditionalWeakTable<Runtime, State> States = new();

    private readonly Runtime _runtime;
    private readonly Vector2 _start;
    private readonly float _finishX;
    private readonly float[] _heights;
    private readonly float _firstX;
    private readonly float _lift;

    private FlyOver(Runtime runtime, string levelId, Vector2 start, float finishX, GroundProfile ground)
    {
        _runtime = runtime;
        LevelId = levelId;
        _start = start;
        _finishX = finishX;
        float distance = MathF.Abs(finishX - start.X);
        OutSeconds = Math.Clamp(distance / OutSpeed, MinOutSeconds, MaxOutSeconds);
        BackSeconds = Math.Clamp(distance / (2f * OutSpeed), MinBackSeconds, MaxBackSeconds);

        // The ground's height each unit along the way, averaged over a stretch either side.
        _firstX = MathF.Min(start.X, finishX);
        int count = (int)MathF.Ceiling(distance) + 1;
        var raw = new float[count + 2 * (int)Smoothing];
        for (int i = 0; i < raw.Length; i++) raw[i] = ground.HeightAt(_firstX + i - Smoothing);
        _heights = new float[count];
        int span = 2 * (int)Smoothing + 1;
        for (int i = 0; i < count; i++)
        {
            float sum = 0f;
            for (int k = 0; k < span; k++) sum += raw[i + k];
            _heights[i] = sum / span;
        }
        // The view keeps the height above the ground it has at the start.
        _lift = start.Y - GroundAt(start.X);
        View = start;
    }

    /// <summary>The level flown over ("level1" to "level11").</summary>
    public string LevelId { get; }

    public float OutSeconds { get; }
    public float BackSeconds { get; }
    public float TotalSeconds => OutSeconds + HoldSeconds + BackSeconds;

    /// <summary>Seconds flown so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>How many times the flight was moved on: the window's drawn frames of it.</summary>
    public int Steps { get; private set; }

    /// <summary>The centre of the view now, in world units.</summary>
    public Vector2 View { get; private set; }

    /// <summary>The flight is over (flown to its end or skipped): the view is the camera's again.</summary>
    public bool Finished { get; private set; }

    public bool Skipped { get; private set; }

    /// <summary>The fly-over under way in <paramref name="runtime"/>, if any.</summary>
    public static FlyOver? UnderWay(Runtime runtime) =>
        States.TryGetValue(runtime, out var state) && state.Current is { Finished: false } current ? current : null;

    /// <summary>Lets <paramref name="runtime"/> show fly-overs: called by a window that a player plays in.</summary>
    public static void Allow(Runtime runtime) => States.GetOrCreateValue(runtime).Allowed = true;

    /// <summary>
    /// Asked after each of the game's frames: the fly-over under way, or the one due now: the first time a level scene is seen after a frame, when it is
    /// not a retry, has a camera, a car and a finish, and its fly-over has not been seen in this save. A fly-over
    /// that becomes due is marked seen at once (a game closed during it does not show it again). Null when the
    /// runtime is not allowed fly-overs.
    /// </summary>
    public static FlyOver? Due(Runtime runtime)
    {
        if (!States.TryGetValue(runtime, out var state) || !state.Allowed) return null;
        if (state.Current is { Finished: false } current) return current;
        state.Current = null;
        int index = runtime.Scenes.ActiveBuildIndex;
        if (!LevelScene.IsLevel(index) || LevelRetry.Pending(runtime)) return null;
        var scene = runtime.Scenes.ActiveScene;
        if (state.Considered.TryGetTarget(out var seen) && ReferenceEquals(seen, scene)) return null;
        // A level brings its car in as it starts: until its start has run with the car there, it has not begun.
        if (runtime.FindFirst<RunRecorder>() is not { Begun: true } || runtime.FindFirst<engine>() is null) return null;
        state.Considered.SetTarget(scene);

        if (LevelRetry.IsRetry(runtime, scene) || BestRuns.IdOfScene(index) is not { } id || BestRuns.FlyOverSeen(id))
            return null;
        if (Camera.Main(runtime) is not { } camera || runtime.FindFirst<levelEnd>() is not { } end) return null;
        var ground = new GroundProfile();
        ground.Read(runtime);
        var at = camera.Transform.Position;
        var flight = new FlyOver(runtime, id, new Vector2(at.X, at.Y), FinishX(end), ground);
        bool kept = BestRuns.MarkFlyOverSeen(id);
        runtime.Log.Line(FormattableString.Invariant(
            $"fly-over of {id}: {flight.TotalSeconds:F1} s to the finish at x={flight._finishX:F0} and back{(kept ? "" : " (not marked seen)")}"));
        state.Current = flight;
        return flight;
    }

    // The finish arch where the level is won, or the marker itself.
    private static float FinishX(levelEnd end) =>
        end.GameObject.GetComponent<FinishArch>() is { arch: { } arch } ? arch.Transform.Position.X : end.Transform.Position.X;

    /// <summary>Moves the flight on by <paramref name="seconds"/> of real time. False once it is over.</summary>
    public bool Advance(double seconds)
    {
        if (Finished) return false;
        Steps++;
        if (double.IsFinite(seconds) && seconds > 0) Elapsed = (float)Math.Min(Elapsed + seconds, TotalSeconds);
        View = At(Elapsed);
        if (Elapsed >= TotalSeconds) Finish("flown");
        return !Finished;
    }

    /// <summary>The player skipped it: the view goes back to the camera at once.</summary>
    public void Skip()
    {
        if (Finished) return;
        Skipped = true;
        Finish(FormattableString.Invariant($"skipped after {Elapsed:F1} s"));
    }

    private void Finish(string how)
    {
        Finished = true;
        View = _start;
        _runtime.Log.Line($"fly-over of {LevelId} {how} ({Steps} drawn frames)");
    }

    /// <summary>The centre of the view <paramref name="t"/> seconds into the flight.</summary>
    public Vector2 At(float t)
    {
        float x;
        if (t <= OutSeconds) x = Lerp(_start.X, _finishX, Ease(t / OutSeconds));
        else if (t <= OutSeconds + HoldSeconds) x = _finishX;
        else x = Lerp(_finishX, _start.X, Ease(Math.Min(1f, (t - OutSeconds - HoldSeconds) / BackSeconds)));
        return new Vector2(x, GroundAt(x) + _lift);
    }

    // Smooth start and stop.
    private static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    private static float Lerp(float a, float b, float u) => a + (b - a) * u;

    private float GroundAt(float x)
    {
        float i = Math.Clamp(x - _firstX, 0f, _heights.Length - 1);
        int lo = (int)i;
        int hi = Math.Min(lo + 1, _heights.Length - 1);
        return Lerp(_heights[lo], _heights[hi], i - lo);
    }
}
