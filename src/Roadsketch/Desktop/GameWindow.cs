using System.Diagnostics;
using Raylib_cs;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Desktop;

/// <summary>
/// The game in a window, written out as init, loop (update, draw) and de-init. The frame order is the
/// runtime's (see <see cref="Runtime"/>): the loop runs steps 1 to 5 with RunFrame, draws (step 6), then ends
/// the frame (step 7); a drawn frame runs as many of the game's 1/60 s frames as real time owes
/// (<see cref="GameFrames"/>), drawing after the last. The window is opened (<see cref="Open"/>) before the game's runtime exists, so that the
/// launcher can make the game and load its first scene on another thread meanwhile: the two take about as long.
/// </summary>
internal sealed class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly CommandLineOptions _options;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _earlyLines = new();
    private Runtime _runtime = null!;
    private Func<IInputSource, IInputSource?> _inputFor = null!;
    private volatile bool _hasRuntime;

    public GameWindow(CommandLineOptions options, TextWriter stdout, TextWriter stderr)
    {
        _stderr = stderr;
        _options = options;
        _stdout = stdout;
    }

    /// <summary>Opens the window; throws <see cref="HostException"/> when there is none to be had.</summary>
    /// <param name="displayEffect">The player's display-effect setting (it decides the multisampling), asked for
    /// just before the window is made: it may still be being read meanwhile.</param>
    public void Open(Func<bool> displayEffect)
    {
        using (DisplayProbe.Open())
        {
            // Only raylib's warnings are worth a user's screen, and they go to standard error; the debug log gets
            // them too, once the game that owns it is there.
            RaylibLog.RouteTo(line =>
            {
                _stderr.WriteLine(line);
                if (_hasRuntime) _runtime.Log.Line(line);
                else _earlyLines.Enqueue(line);
            });
            // The library's own F12 capture would write into the working folder; the game's F12 is its own.
            LibraryWrites.Refuse();
            Raylib.SetConfigFlags(WindowFlags(displayEffect()));
            Raylib.InitWindow(Width, Height, GameInfo.Title);
        }
        // A window that did not come up must not be closed either: raylib would use what it never made.
        if (!Raylib.IsWindowReady())
            throw new HostException("cannot open a window (is there a display?); --headless runs without one");
        if (RemembersPlacement) Place(WindowPlacement.Choose(WindowPlacement.Load(_earlyLines.Enqueue), WorkAreasOfDisplays()));
    }

    /// <summary>A player's run fits and remembers its window. A run driven by a tool (--frames, --pointer, --record,
    /// --autopilot, --controls: tests, screenshots, replays, whose pointer is in window pixels) keeps the design size
    /// wherever the system puts it, so that it draws and plays the same every time, and leaves the file alone.</summary>
    private bool RemembersPlacement =>
        _options is { Frames: null, PointerScript: null, Record: null, Autopilot: false, Controls: false };

    /// <summary>A player's run shows each level's fly-over before its first play. A run started in a given scene or
    /// level, or driven by a tool (--frames, --pointer, --autopilot, --demo), never does: the level starts at once, as
    /// it did before fly-overs were made, and no test waits for one. --record, --controls and --fps keep it: the
    /// fly-over lies outside the game's frames, so a recording is the same with or without it.</summary>
    private bool ShowsFlyOvers =>
        _options is { Frames: null, PointerScript: null, Autopilot: false, Demo: null, Level: null } &&
        _options.Scene == GameBoot.FirstScene;

    private WindowPlacement _windowed;

    private void Place(WindowPlacement placement)
    {
        var w = placement.Window;
        Raylib.SetWindowSize(w.Width, w.Height);
        Raylib.SetWindowPosition(w.X, w.Y);
        _windowed = placement with { FullScreen = false };
        _earlyLines.Enqueue($"window placed {w.Width}x{w.Height} at {w.X},{w.Y} on display {placement.Monitor}" +
                            (placement.FullScreen ? ", full screen" : ""));
        if (placement.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    // Each display's work area: the display, less the desktop's panels, task bar, dock or menu bar the system names.
    private static List<ScreenRect> WorkAreasOfDisplays()
    {
        var desktop = WorkAreas.OfSystem();
        var areas = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.Width <= 0 || monitor.Height <= 0) continue;
            areas.Add(WorkAreas.Within(monitor, desktop));
        }
        return areas;
    }

    // The windowed place, kept up every frame so that closing in full screen remembers where the window goes back.
    private void FollowPlacement()
    {
        if (!RemembersPlacement || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Raylib.GetCurrentMonitor(), false);
    }

    private void RememberPlacement()
    {
        if (!RemembersPlacement || _windowed.Window.Width < WindowPlacement.MinWidth / 2) return;
        var placement = _windowed with
        {
            FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
            Window = _windowed.Window with
            {
                X = Math.Clamp(_windowed.Window.X, -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset),
                Y = Math.Clamp(_windowed.Window.Y, -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset),
                Width = Math.Clamp(_windowed.Window.Width, WindowPlacement.MinWidth, WindowPlacement.MaxSide),
                Height = Math.Clamp(_windowed.Window.Height, WindowPlacement.MinHeight, WindowPlacement.MaxSide),
            },
        };
        placement.Save(_runtime.Log.Line);
    }

    /// <summary>Closes an open window that the game never ran in (the game could not be made).</summary>
    public static void CloseUnused() => Raylib.CloseWindow();

    /// <summary>Runs the game in the open window until it quits, the window closes or the last frame is drawn;
    /// closes the window.</summary>
    /// <param name="inputFor">Given the window's mouse and keyboard, the input the game should read
    /// (a pointer script around them, say).</param>
    public void Run(Runtime runtime, Func<IInputSource, IInputSource?> inputFor)
    {
        _runtime = runtime;
        _inputFor = inputFor;
        _hasRuntime = true;
        while (_earlyLines.TryDequeue(out var line)) runtime.Log.Line(line);

        AudioOutput? audio = null;
        FrameRenderer? renderer = null;
        PhysicsStateException? broken = null;
        try
        {
            WindowIcon.Apply(_runtime.Log);
            // Escape is the game's back key, not raylib's quit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The window may be resized (or made fullscreen); the world and the screens scale with it.
            Raylib.SetWindowMinSize(Width / 2, Height / 2);
            // A player's game goes on past a faulty component: the fault goes to the log. Headless runs stay strict.
            _runtime.ContainComponentErrors = true;
            // --fps caps the drawing; the game itself always runs 60 frames a second of its own (GameFrames).
            int targetFps = _options.Fps ?? _runtime.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);
            audio = AudioOutput.TryOpen(_runtime.Audio, _runtime.Log);
            _runtime.Audio.NoDevice = audio is null;
            renderer = new FrameRenderer(_runtime);
            string? noEvents = ButtonLatch.TryInstall();
            if (noEvents is not null) _runtime.Log.Line($"mouse button polled once a frame: {noEvents}");
            // A dropped path longer than the window library's buffer would kill the game: drops are read first.
            string? noDrops = DroppedFiles.TryInstall();
            if (noDrops is not null) _runtime.Log.Line($"dropped files taken from the window library: {noDrops}");
            var input = new RaylibInput(() => WindowFocus.PausesOnFocusLoss(_runtime), buttonEvents: noEvents is null,
                dropEvents: noDrops is null, log: _runtime.Log.Line);
            _runtime.InputSource = _inputFor(input);
            var flyOver = ShowsFlyOvers ? new FlyOverHold(_runtime, input) : null;
            Func<bool>? holdAfter = flyOver is null ? null : flyOver.Begins;
            RaylibGamepad.LoadMappings(_runtime.Log.Line);
            _runtime.GamepadSource = new RaylibGamepad(_runtime.Log.Line);
            _runtime.Clipboard = new Clipboard(Raylib.GetClipboardText_, Raylib.SetClipboardText);

            // A session that ends (a logout, a shutdown, a `kill`) asks the game to close as its window's close
            // button does, so that the window's place and the log are kept.
            using var terminate = OnTerminate(() => _terminated = true);
            var clock = new GameFrames();
            int gameFrames = 0, drawn = 0;
            int? lastFrame = _options.Frames;
            var pace = new FramePace();
            var controlsLog = _options.Controls ? new ControlsLog() : null;
            Action afterUpdate = () =>
            {
                gameFrames++;
                controlsLog?.Update(_runtime);
            };
            Action draw = () =>
            {
                bool last = gameFrames == lastFrame;
                Raylib.BeginDrawing();
                if (FlyOver.UnderWay(_runtime) is { } flight)
                {
                    renderer.DrawWorldFrom(flight.View);
                    FlyOverPainter.Draw(renderer.Font, flight);
                }
                else renderer.Draw();
                Raylib_cs.Image? shot = last && _options.Screenshot is not null ? Screenshot.Capture() : null;
                if (input.ScreenshotPressed) ScreenshotKey.Save(Screenshot.Capture(), _runtime);
                Raylib.EndDrawing();

                if (drawn == 0)
                {
                    ReportFirstFrame();
                    var at = Raylib.GetWindowPosition();
                    _runtime.Log.Line($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {at.X:F0},{at.Y:F0}");
                    // The sounds not played yet are made now, behind the game, instead of before its first frame.
                    SoundBank.StartMaking();
                }
                if (shot is { } image) Screenshot.Save(image, _options.Screenshot!);
                if (last && _options.Controls) ControlsReport.Write(_runtime, _stdout);
            };
            while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested && !_terminated)
            {
                input.BeginDrawnFrame();
                FollowPlacement();
                if (input.FullscreenPressed) ToggleFullscreen();
                // A size the system chose without telling the window library (Windows) is drawn at from this frame.
                if (WindowsMessages.FollowClientSize())
                    _runtime.Log.Line($"window size from the system: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
                _runtime.ScreenWidth = Raylib.GetScreenWidth();
                _runtime.ScreenHeight = Raylib.GetScreenHeight();
                if (_options.Fps is null && _runtime.TargetFrameRate != targetFps)
                {
                    targetFps = _runtime.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }
                float frameTime = Raylib.GetFrameTime();
                if (drawn > 0) pace.Add(frameTime);
                int owed = clock.Take(frameTime);
                if (lastFrame is int end) owed = Math.Min(owed, end - gameFrames);
                // A fly-over holds the game: the drawn frame runs none of its frames (the time is not owed later).
                if (flyOver?.Hold(frameTime) == true) owed = 0;
                // Update and draw (frame steps 1 to 7), the game's frames owed by the real time since the last.
                try
                {
                    GameFrames.Run(_runtime, owed, afterUpdate, draw, holdAfter);
                }
                catch (PhysicsStateException e)
                {
                    broken = e;
                    break;
                }
                audio?.Pump();
                drawn++;
                if (gameFrames == lastFrame) break;
            }
            if (broken is not null)
            {
                audio?.Dispose();
                audio = null;
                _runtime.Log.Line($"frame {gameFrames} error screen: {broken.Message}");
                gameFrames = ShowBroken(broken.Message, renderer, gameFrames, lastFrame);
            }
            // A window closed before its last frame lists the controls it was showing.
            if (_options.Controls && gameFrames != lastFrame) ControlsReport.Write(_runtime, _stdout);
            ReportPace(pace, renderer.EffectActive);
        }
        finally
        {
            // ----- De-init -------------------------------------------------------------------------------
            RememberPlacement();
            renderer?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        // The launcher says it in one line and ends with a failure, as a headless run does.
        if (broken is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(broken);
    }

    private volatile bool _terminated;

    private static IDisposable? OnTerminate(Action close)
    {
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM,
                context =>
                {
                    context.Cancel = true;
                    close();
                });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The error screen, one drawn frame after another until the player leaves it (or the last frame of --frames,
    /// counted on as if the game still ran, with its screenshot). Returns the frame count reached.
    /// </summary>
    private int ShowBroken(string reason, FrameRenderer renderer, int gameFrames, int? lastFrame)
    {
        while (!Raylib.WindowShouldClose() && !ErrorScreen.LeavePressed())
        {
            if (lastFrame is int end && gameFrames >= end) break;
            gameFrames++;
            bool last = gameFrames == lastFrame;
            Raylib.BeginDrawing();
            ErrorScreen.Draw(renderer.Font, reason);
            Raylib_cs.Image? shot = last && _options.Screenshot is not null ? Screenshot.Capture() : null;
            Raylib.EndDrawing();
            if (shot is { } image) Screenshot.Save(image, _options.Screenshot!);
        }
        return gameFrames;
    }

    // Borderless fullscreen on the window's monitor and back: no change of display mode, and the game scales to it.
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _runtime.Log.Line(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "fullscreen" : "windowed");
    }

    private void ReportPace(FramePace pace, bool effect)
    {
        if (pace.Count == 0) return;
        string line = $"frames {pace.Count + 1}: mean {pace.MeanMs:F2} ms ({pace.Fps:F1} fps), slowest {pace.WorstMs:F2} ms, " +
                      $"display effect {(effect ? "on" : "off")}";
        _runtime.Log.Line(line);
        if (_options.Timing) _stdout.WriteLine(line);
    }

    private void ReportFirstFrame()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        string line = $"first frame drawn {ms:F0} ms after start";
        _runtime.Log.Line(line);
        if (_options.Timing) _stdout.WriteLine(line);
    }

    /// <summary>
    /// Multisampling smooths the shapes drawn straight to the window. With the display effect on, the world is
    /// drawn into a texture that has none, so it would only cost (some 20 % of the frame under a software renderer):
    /// the window then goes without. A change of the setting during play keeps the window as it was made.
    /// </summary>
    internal static ConfigFlags WindowFlags(bool displayEffect) =>
        displayEffect ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
}
