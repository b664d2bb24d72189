using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The results screen's four texts, filled from the saved level record when the scene starts.</summary>
public class scoreHaddler : Behaviour
{
    public Text? score;
    public Text? bonus;
    public Text? helthBonus;
    public Text? totalMoney;

    protected override void Start()
    {
        var record = SaveFiles.LevelOrFirstRun();
        if (helthBonus is not null) helthBonus.Value = Money(record.helthValuecount * 100f);
        if (bonus is not null) bonus.Value = record.othersValue.ToString(CultureInfo.InvariantCulture);
        float earned = (record.helthValuecount * 100f + record.othersValue) + record.levelNumber * 100;
        if (totalMoney is not null) totalMoney.Value = Money(earned);
        if (score is not null) score.Value = record.levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A float as the game prints it: general format, up to 7 significant digits.</summary>
    internal static string Money(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
