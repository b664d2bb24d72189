using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>Draws one frame of the runtime into the open window (placeholder until the renderer lands).</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly Runtime _runtime;

    public FrameRenderer(Runtime runtime) => _runtime = runtime;

    /// <summary>Draws the world through the main camera, then the shown canvases, then the display effect.
    /// Call between BeginDrawing and EndDrawing.</summary>
    public void Draw() => _ = _runtime;

    public void Dispose() { }
}
