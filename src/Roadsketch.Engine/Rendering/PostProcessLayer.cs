namespace Roadsketch.Engine;

/// <summary>
/// The display effect of the camera's object: while enabled (on a live object with the main camera), the desktop
/// host draws the world through a warm tone curve, a soft bloom and a vignette. Values are 0 to 1 unless noted.
/// </summary>
public sealed class PostProcessLayer : Behaviour
{
    /// <summary>How strongly bright parts glow (typical 0.5).</summary>
    public float BloomStrength = 0.5f;
    /// <summary>Brightness above which a pixel glows (typical 0.7; lower makes a pale sky glow too).</summary>
    public float BloomThreshold = 0.7f;
    /// <summary>Shift toward golden light (typical 0.35).</summary>
    public float Warmth = 0.35f;
    /// <summary>S-curve contrast of the tone curve (typical 0.25).</summary>
    public float Contrast = 0.25f;
    /// <summary>Colour saturation, 1 unchanged (typical 1.1).</summary>
    public float Saturation = 1.1f;
    /// <summary>Darkening toward the corners (typical 0.35).</summary>
    public float Vignette = 0.35f;

    /// <summary>The layer on the main camera's object that is live and enabled, if any: the effect is on exactly then.</summary>
    public static PostProcessLayer? ActiveFor(Camera? camera)
    {
        if (camera is null || !camera.IsLive) return null;
        var layer = camera.GameObject.GetComponent<PostProcessLayer>();
        return layer is not null && layer.IsLive ? layer : null;
    }
}
