using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;
using Camera = Roadsketch.Engine.Camera;

namespace Roadsketch.Desktop;

/// <summary>
/// Draws one frame of the runtime into the open window: the world through the main camera (sky, sprite renderers
/// in sorting order, particles), through the display effect's shader pass while a live, enabled
/// <see cref="PostProcessLayer"/> sits on the main camera's object; then the shown canvases on top, untouched by
/// the effect, and the adverts over everything. Nothing is allocated per frame once the caches have grown.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly ShapeBatch _batch = new();
    private readonly WorldPainter _world;
    private readonly UiPainter _ui;
    private readonly FocusPainter _focus;
    private readonly AdPainter _ads;
    private readonly PostEffect _effect;

    public FrameRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _world = new WorldPainter(runtime, _batch);
        _ui = new UiPainter(runtime, _batch);
        _focus = new FocusPainter(runtime, _batch);
        _ads = new AdPainter(runtime, _batch, _ui.Font);
        _effect = new PostEffect(runtime.Log);
    }

    /// <summary>The font the screens are written in.</summary>
    internal UiFont Font => _ui.Font;

    /// <summary>The display effect ran in the last frame.</summary>
    public bool EffectActive { get; private set; }

    /// <summary>Shapes drawn and skipped as out of view in the last frame.</summary>
    public int ShapesDrawn => _world.DrawnCount;
    public int ShapesCulled => _world.CulledCount;

    /// <summary>Pictures of still road and scenery drawn in the last frame, made since the window opened, and kept.</summary>
    public int PicturesDrawn => _world.PicturesDrawn;
    public int PicturesMade => _world.Pictures.Made;
    public int PicturesKept => _world.Pictures.Kept;

    /// <summary>Pieces drawn onto existing pictures, pieces taken out of them (only the pixels they covered drawn
    /// again), and textures made for pictures, since the window opened.</summary>
    public int PicturesAddedTo => _world.Pictures.Added;
    public int PicturesTakenOutOf => _world.Pictures.TakenOut;
    public int PictureTextures => _world.Pictures.TexturesMade;

    /// <summary>Atlas pages kept now, and the texture memory the pictures may hold (a test sets less).</summary>
    internal int PictureTexturesKept => _world.Pictures.Textures;
    internal long PictureByteBound { set => _world.Pictures.ByteBound = value; }

    /// <summary>Draws the world through the main camera, then the shown canvases, with the display effect when on.
    /// Call between BeginDrawing and EndDrawing.</summary>
    public void Draw() => Draw(null);

    /// <summary>Draws the world alone, as the main camera would see it from <paramref name="view"/> (a fly-over):
    /// none of the game's canvases, which belong to the camera's own place.</summary>
    public void DrawWorldFrom(Vector2 view) => Draw(view);

    private void Draw(Vector2? view)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // The camera's and the UI's screen conversions read the runtime's idea of the window.
        _runtime.ScreenWidth = width;
        _runtime.ScreenHeight = height;

        var camera = Camera.Main(_runtime);
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            EffectActive = false;
        }
        else
        {
            var layer = PostProcessLayer.ActiveFor(camera);
            var at = camera.Transform.Position;
            if (view is { } v) at = new Vector3(v, at.Z);
            // Pictures of still road are drawn into textures of their own: before the effect draws into its own.
            _world.Prepare(camera, width, height, at);
            EffectActive = layer is not null && _effect.Begin(width, height);
            _world.Draw(camera, width, height, at);
            if (EffectActive) _effect.End(layer!);
        }
        if (view is not null) return;
        _ui.Draw();
        _focus.Draw();
        _ads.Draw();
    }

    /// <summary>Frees the font, shader and render textures: call before the window closes.</summary>
    public void Dispose()
    {
        _world.Pictures.Dispose();
        _ui.Dispose();
        _effect.Dispose();
    }
}
