using System.Diagnostics;
using Raylib_cs;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Desktop;

/// <summary>
/// The game in a window, written out as init, loop (update, draw) and de-init. The frame order is the
/// runtime's (see <see cref="Runtime"/>): the loop runs steps 1 to 5 with RunFrame, draws (step 6), then ends
/// the frame (step 7).
/// </summary>
internal sealed class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Runtime _runtime;
    private readonly CommandLineOptions _options;
    private readonly Func<IInputSource, IInputSource?> _inputFor;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;

    /// <param name="inputFor">Given the window's mouse and keyboard, the input the game should read
    /// (a pointer script around them, say).</param>
    public GameWindow(Runtime runtime, CommandLineOptions options, Func<IInputSource, IInputSource?> inputFor,
        TextWriter stdout, TextWriter stderr)
    {
        _stderr = stderr;
        _runtime = runtime;
        _options = options;
        _inputFor = inputFor;
        _stdout = stdout;
    }

    public void Run()
    {
        // ----- Init --------------------------------------------------------------------------------------
        using (DisplayProbe.Open())
        {
            // Only raylib's warnings are worth a user's screen, and they go to standard error.
            RaylibLog.RouteTo(line =>
            {
                _stderr.WriteLine(line);
                _runtime.Log.Line(line);
            });
            Raylib.SetConfigFlags(WindowFlags(SaveFiles.SettingsOrFirstRun().HDRProcceing));
            Raylib.InitWindow(Width, Height, GameInfo.Title);
        }
        // A window that did not come up must not be closed either: raylib would use what it never made.
        if (!Raylib.IsWindowReady())
            throw new HostException("cannot open a window (is there a display?); --headless runs without one");

        AudioOutput? audio = null;
        FrameRenderer? renderer = null;
        try
        {
            // Escape is the game's back key, not raylib's quit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The window may be resized (or made fullscreen); the world and the screens scale with it.
            Raylib.SetWindowMinSize(Width / 2, Height / 2);
            // A player's game goes on past a faulty component: the fault goes to the log. Headless runs stay strict.
            _runtime.ContainComponentErrors = true;
            int targetFps = _runtime.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);
            audio = AudioOutput.TryOpen(_runtime.Audio, _runtime.Log);
            renderer = new FrameRenderer(_runtime);
            _runtime.InputSource = _inputFor(new RaylibInput(() => WindowFocus.PausesOnFocusLoss(_runtime)));

            int frames = 0;
            int? lastFrame = _options.Frames;
            var pace = new FramePace();
            while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested)
            {
                // ----- Update ----------------------------------------------------------------------------
                if (RaylibInput.FullscreenPressed()) ToggleFullscreen();
                _runtime.ScreenWidth = Raylib.GetScreenWidth();
                _runtime.ScreenHeight = Raylib.GetScreenHeight();
                if (_runtime.TargetFrameRate != targetFps)
                {
                    targetFps = _runtime.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }
                float frameTime = Raylib.GetFrameTime();
                if (frames > 0) pace.Add(frameTime);
                _runtime.RunFrame(frameTime);
                audio?.Pump();
                frames++;
                bool last = frames == lastFrame;

                // ----- Draw ------------------------------------------------------------------------------
                Raylib.BeginDrawing();
                renderer.Draw();
                Raylib_cs.Image? shot = last && _options.Screenshot is not null ? Screenshot.Capture() : null;
                Raylib.EndDrawing();

                if (frames == 1) ReportFirstFrame();
                if (shot is { } image) Screenshot.Save(image, _options.Screenshot!);
                if (last && _options.Controls) ControlsReport.Write(_runtime, _stdout);
                _runtime.EndFrame();
                if (last) break;
            }
            // A window closed before its last frame lists the controls it was showing.
            if (_options.Controls && frames != lastFrame) ControlsReport.Write(_runtime, _stdout);
            ReportPace(pace, renderer.EffectActive);
        }
        finally
        {
            // ----- De-init -------------------------------------------------------------------------------
            renderer?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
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
