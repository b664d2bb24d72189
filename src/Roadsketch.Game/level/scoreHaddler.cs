using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The results screen's four texts, filled from the level result when the scene starts (<see cref="LevelResult"/>).</summary>
public class scoreHaddler : Behaviour
{
    public Text? score;
    public Text? bonus;
    public Text? helthBonus;
    public Text? totalMoney;

    protected override void Start()
    {
        var record = LevelResult.Of(Runtime);
        // Worked in double and the coin product in 64 bits: the sums of a huge (edited) record stay numbers
        // instead of running over into "Infinity" or a negative coin count.
        double livesBonus = record.helthValuecount * 100.0;
        if (helthBonus is not null) helthBonus.Value = Money(livesBonus);
        if (bonus is not null) bonus.Value = record.othersValue.ToString(CultureInfo.InvariantCulture);
        double earned = (livesBonus + record.othersValue) + record.levelNumber * 100L;
        if (totalMoney is not null) totalMoney.Value = Money(earned);
        if (score is not null) score.Value = record.levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A sum as the game prints it: general format, up to 7 significant digits.</summary>
    internal static string Money(double value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
