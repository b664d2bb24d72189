using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// While no car is selected (as every garage visit starts), the four car buttons pulse and glow gold, inviting the
/// first click; after a refusal that asks for a car (the garage's hint is up) they pulse harder. Once a car is
/// selected they stand still and the selection's own scale holds.
/// </summary>
public class CarPickInvite : Behaviour
{
    public carSelectedPaths? garage;
    public Button?[] carButtons = [];
    /// <summary>The hint shown when an action needs a car; while it is up the pulse is stronger.</summary>
    public GameObject? hint;
    public Color glowColor = new(255, 210, 63);
    /// <summary>Frames per pulse (the game runs at 60 frames a second).</summary>
    public int period = 70;

    private Color[] _outlines = [];
    private int _frame;
    private bool _inviting;

    protected override void Start()
    {
        _outlines = new Color[carButtons.Length];
        for (int i = 0; i < carButtons.Length; i++)
            _outlines[i] = carButtons[i]?.GameObject.GetComponent<Image>()?.OutlineColor ?? Color.Transparent;
    }

    /// <summary>The buttons are pulsing now.</summary>
    internal bool Inviting => _inviting;

    protected override void Update()
    {
        bool invite = garage is { SelectedCar: null };
        if (!invite)
        {
            if (_inviting) StopGlow();
            return;
        }
        _inviting = true;
        _frame++;
        float wave = 0.5f - 0.5f * SimMath.Cos(_frame * (2f * MathF.PI / Math.Max(period, 2)));
        float reach = hint is { ActiveSelf: true } ? 0.14f : 0.06f;
        float scale = 1f + reach * wave;
        for (int i = 0; i < carButtons.Length; i++)
        {
            if (carButtons[i] is not { } button) continue;
            button.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (button.GameObject.GetComponent<Image>() is { } image) image.OutlineColor = Mix(_outlines[i], glowColor, wave);
        }
    }

    // The selection has set the buttons' scales: only the glow goes.
    private void StopGlow()
    {
        _inviting = false;
        for (int i = 0; i < carButtons.Length; i++)
            if (carButtons[i]?.GameObject.GetComponent<Image>() is { } image) image.OutlineColor = _outlines[i];
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
