using System.Numerics;
using System.Text;
using Raylib_cs;
using Roadsketch.Engine;
using RColor = Raylib_cs.Color;

namespace Roadsketch.Desktop;

/// <summary>
/// The display effect as a real shader pass: the world is drawn into a render texture, shrunk to a quarter for
/// the bloom, and drawn to the window through content/shaders/post.fs, compiled as GLSL 330 (or GLSL 100 where
/// 330 does not compile: the shader's body is the same, only the header differs). When neither compiles the world is drawn plainly and the log says so once.
/// </summary>
internal sealed unsafe class PostEffect : IDisposable
{
    private readonly DebugLog _log;
    private Shader _shader;
    private bool _loaded;
    private bool _unavailable;
    private RenderTexture2D _scene;
    private RenderTexture2D _half;
    private RenderTexture2D _quarter;
    private int _width;
    private int _height;
    private int _locBloom, _locTexel, _locStrength, _locThreshold, _locWarmth, _locContrast, _locSaturation, _locVignette;

    public PostEffect(DebugLog log) => _log = log;

    /// <summary>Which shader language the pass runs in ("330", "100"), or null before the first use or without one.</summary>
    public string? ShaderVersion { get; private set; }

    /// <summary>Starts drawing the world off-screen; false when the effect cannot run (draw straight to the window).</summary>
    public bool Begin(int width, int height)
    {
        if (!EnsureShader()) return false;
        EnsureTargets(width, height);
        Raylib.BeginTextureMode(_scene);
        return true;
    }

    /// <summary>Finishes the off-screen world and draws it to the window through the shader.</summary>
    public void End(PostProcessLayer layer)
    {
        Raylib.EndTextureMode();
        Shrink(_scene, _half, _width, _height);
        Shrink(_half, _quarter, _half.Texture.Width, _half.Texture.Height);

        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locBloom, _quarter.Texture);
        var texel = new Vector2(1f / _quarter.Texture.Width, 1f / _quarter.Texture.Height);
        Raylib.SetShaderValue(_shader, _locTexel, texel, ShaderUniformDataType.Vec2);
        SetFloat(_locStrength, layer.BloomStrength);
        SetFloat(_locThreshold, Math.Clamp(layer.BloomThreshold, 0f, 0.95f));
        SetFloat(_locWarmth, layer.Warmth);
        SetFloat(_locContrast, Math.Clamp(layer.Contrast, 0f, 1f));
        SetFloat(_locSaturation, layer.Saturation);
        SetFloat(_locVignette, Math.Clamp(layer.Vignette, 0f, 1f));
        // Render textures are stored upside down: a negative source height turns them upright.
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
    }

    private void SetFloat(int location, float value) =>
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Float);

    private static void Shrink(RenderTexture2D from, RenderTexture2D to, int width, int height)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(RColor.Black);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndTextureMode();
    }

    /// <summary>The largest shader file read: the bundled one is a few KiB.</summary>
    private const long MaxShaderBytes = 256 << 10;

    // Through the one reader of outside files: a pipe or a device in the content folder must not hang the game.
    private static string ReadShaderFile(string path)
    {
        try
        {
            return Roadsketch.Engine.RegularFile.ReadAllText(path, MaxShaderBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private bool EnsureShader()
    {
        if (_loaded) return true;
        if (_unavailable) return false;
        string path = Path.Combine(AppContext.BaseDirectory, "content", "shaders", "post.fs");
        string body = ReadShaderFile(path);
        foreach (var (version, header) in Headers)
        {
            if (body.Length == 0) break;
            var shader = Load(header + body);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader)) continue;
            _shader = shader;
            ShaderVersion = version;
            _locBloom = Location("bloomTexture");
            _locTexel = Location("bloomTexel");
            _locStrength = Location("bloomStrength");
            _locThreshold = Location("bloomThreshold");
            _locWarmth = Location("warmth");
            _locContrast = Location("contrast");
            _locSaturation = Location("saturation");
            _locVignette = Location("vignette");
            _loaded = true;
            return true;
        }
        _unavailable = true;
        _log.Line("display effect unavailable: its shader did not compile; drawing without it");
        return false;
    }

    // What differs between the two GLSL versions: the inputs, the texture lookup and the output.
    private static readonly (string Version, string Header)[] Headers =
    [
        ("330", "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\n" +
                "#define TEXTURE texture\n#define FRAG_COLOR finalColor\n"),
        ("100", "#version 100\nprecision mediump float;\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\n" +
                "#define TEXTURE texture2D\n#define FRAG_COLOR gl_FragColor\n"),
    ];

    private static Shader Load(string code)
    {
        var bytes = Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes) return Raylib.LoadShaderFromMemory(null, (sbyte*)p);
    }

    private int Location(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Raylib.GetShaderLocation(_shader, (sbyte*)p);
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == _width && height == _height && Raylib.IsRenderTextureValid(_scene)) return;
        UnloadTargets();
        _width = width;
        _height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        _half = Raylib.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
        _quarter = Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_half.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_quarter.Texture, TextureFilter.Bilinear);
    }

    private void UnloadTargets()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_scene);
        Raylib.UnloadRenderTexture(_half);
        Raylib.UnloadRenderTexture(_quarter);
        _width = _height = 0;
    }

    public void Dispose()
    {
        UnloadTargets();
        if (_loaded) Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
