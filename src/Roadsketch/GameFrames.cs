using Roadsketch.Engine;

namespace Roadsketch;

/// <summary>
/// The window's drawn frames and the game's own. The game always moves on by whole frames of 1/60 s, exactly as a
/// headless run does, so a frame number means the same moment of a run (the same physics step, the same frame of
/// every frame-counted thing) however fast the window draws: input recorded in the window replays headless, and a
/// script replays in the window at any frame rate. Each drawn frame runs the game frames the real time since the
/// last one holds: one at 60 fps, three at 20, none now and then above 60. A frame that comes a little early still
/// runs its game frame (the clock borrows up to a quarter of a frame), so a window that jitters around 60 fps does
/// not stutter; a stall runs at most <see cref="MaxPerDrawnFrame"/> and then lets the game fall behind real time
/// instead of racing to catch up.
/// </summary>
internal sealed class GameFrames
{
    public const double Seconds = GameTime.FixedStep;
    public const int MaxPerDrawnFrame = 8;
    private const double Borrow = Seconds / 4;

    // The first drawn frame runs the first game frame.
    private double _owed = Seconds;

    /// <summary>How many game frames the drawn frame that took <paramref name="realSeconds"/> runs.</summary>
    public int Take(double realSeconds)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0) _owed += Math.Min(realSeconds, 1.0);
        int frames = (int)Math.Floor((_owed + Borrow) / Seconds);
        if (frames > MaxPerDrawnFrame)
        {
            _owed = 0;
            return MaxPerDrawnFrame;
        }
        _owed -= frames * Seconds;
        return frames;
    }

    /// <summary>
    /// Runs <paramref name="count"/> game frames for one drawn frame (the frame loop's steps, see
    /// <see cref="Runtime"/>): <paramref name="afterUpdate"/> after each frame's update, and the drawing
    /// (<paramref name="draw"/>) between the last frame's update and its end. Stops early when the game quits, or
    /// when <paramref name="holdAfter"/>, asked after each frame's update, says the game is to be held (a fly-over
    /// begins: the frames still owed are dropped, not run later). Returns the frames run.
    /// </summary>
    public static int Run(Runtime runtime, int count, Action? afterUpdate, Action? draw, Func<bool>? holdAfter = null)
    {
        int ran = 0;
        while (ran < count && !runtime.QuitRequested)
        {
            if (ran > 0) runtime.EndFrame();
            runtime.RunFrame(Seconds);
            ran++;
            afterUpdate?.Invoke();
            if (holdAfter?.Invoke() == true) break;
        }
        draw?.Invoke();
        if (ran > 0) runtime.EndFrame();
        return ran;
    }
}
