using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The dashboard: speed, revolution and fuel needles, the low-fuel warning and the coin count.</summary>
public class miterControll : Behaviour
{
    /// <summary>The warning shows while the fuel used is above this and below <see cref="LowFuelEnd"/>.</summary>
    private const float LowFuelStart = 95f;
    private const float LowFuelEnd = 118f;

    public float speedMiterNidleOfset;
    public GameObject? speedNidle;
    public GameObject? tackoMiterNidle;
    public float tachomiterOfset;
    public GameObject? fuelmiterNidle;
    public float fuelMiterOfset;
    public Canvas? fuelLow;
    public Text? score;
    private float fu;
    private int _shownCoins = int.MinValue;

    protected override void Update()
    {
        var car = engine.intance;
        if (car is null) return;
        fu = car.fuelLevel;

        // The coin count; the text is only rebuilt when the number changes.
        int coins = FindFirst<coinPicker>()?.money ?? 0;
        if (score is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            score.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Turn(speedNidle, car.carspeed + speedMiterNidleOfset);
        Turn(tackoMiterNidle, car.tackoMiter + tachomiterOfset);
        Turn(fuelmiterNidle, fuelMiterOfset - car.fuelLevel);

        if (fuelLow is not null)
            fuelLow.Enabled = fu > LowFuelStart && fu < LowFuelEnd && !LevelScene.BackMenuShown(Runtime);
    }

    private static void Turn(GameObject? needle, float degrees)
    {
        if (needle is not null) needle.Transform.LocalRotation = Angles.FromZ(degrees);
    }
}
