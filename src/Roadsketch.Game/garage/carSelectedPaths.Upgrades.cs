using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

// The upgrade page: one step of engine power, fuel economy or balance (suspension) per tap, for the selected car.
public partial class carSelectedPaths
{
    private enum Upgrade { Engine, Fuel, Balance }

    /// <summary>The upgrade page's line naming the car the steps are for ("FOR THE JEEP").</summary>
    public Text? upgradeCarName;
    /// <summary>On each card: the steps of that stat bought for the selected car, out of all it can have ("2 / 5").</summary>
    public Text? engineSteps;
    public Text? fuelSteps;
    public Text? balanceSteps;
    /// <summary>On each card: its price tag, gold while the money pays for a step, grey while it does not.</summary>
    public Image? enginePrice;
    public Image? fuelPrice;
    public Image? balancePrice;
    public Color affordableColor = new(240, 168, 24);
    public Color unaffordableColor = new(74, 81, 96);

    /// <summary>What a step costs: fuel economy 3000, engine and balance 5000.</summary>
    private static float CostOf(Upgrade upgrade) => upgrade == Upgrade.Fuel ? 3000f : 5000f;

    public void upGraged()
    {
        if (RefuseWithoutCar()) return;
        var cars = SaveFiles.CarsOrFirstRun();
        if (CarTypes.Owned(cars, SelectedType))
        {
            ShowPages(garage: false, workshop: true);
            gh = SaveFiles.LevelOrFirstRun();
            SetMoney(nowScoreValueForBuyPanel, gh);
            ShowSteps();
        }
        else
        {
            Refuse(GarageRules.BuyFirstMessage);
        }
    }

    public void upBack()
    {
        ShowPages(garage: true, workshop: false);
        gh = SaveFiles.LevelOrFirstRun();
        SetMoney(score, gh);
    }

    public void engineUpgradeButton() => BuyStep(Upgrade.Engine);

    public void fuelConsumtionIncresor() => BuyStep(Upgrade.Fuel);

    public void suspentionAdjest() => BuyStep(Upgrade.Balance);

    private void BuyStep(Upgrade upgrade)
    {
        if (!IsShown(update)) return;
        float type = SelectedType;
        var cars = SaveFiles.CarsOrFirstRun();
        var level = SaveFiles.LevelOrFirstRun();
        gh = level;
        float money = level.monycont;
        float cost = CostOf(upgrade);
        var before = WorkingCopies();
        bool buying = false;

        if (money < cost)
        {
            Show(erroBuy, true);
            ErroSound?.Play();
        }
        else if (CarTypes.StatsOf(cars, type) is { } stats)
        {
            if (WithinLimit(upgrade, type, stats))
            {
                money -= cost;
                Step(upgrade, type, stats);
                buying = true;
            }
            else
            {
                Show(upgrdeFinishCanves, true);
                if (upgrdeenougfMaggsge is not null) upgrdeenougfMaggsge.Value = FullMessage(upgrade);
            }
        }

        // The step is shown only once money and car are saved together; else neither changes.
        if (WriteBack(level, money))
        {
            if (buying) PlayBought("upgrade");
        }
        else if (buying)
        {
            SetWorkingCopies(before);
            Refuse(SaveFiles.NothingBoughtMessage);
        }
        gh = SaveFiles.LevelOrFirstRun();
        SetMoney(nowScoreValueForBuyPanel, gh);
        ShowSteps();
    }

    /// <summary>The selected car's name and, on each card, its steps bought of that stat, from the saved cars record.</summary>
    private void ShowSteps()
    {
        float type = SelectedType;
        if (upgradeCarName is not null) upgradeCarName.Value = "FOR THE " + CarNames.Of((int)type);
        if (CarTypes.StatsOf(SaveFiles.CarsOrFirstRun(), type) is not { } stats) return;
        SetSteps(engineSteps, Upgrade.Engine, type, stats);
        SetSteps(fuelSteps, Upgrade.Fuel, type, stats);
        SetSteps(balanceSteps, Upgrade.Balance, type, stats);
        float money = SaveFiles.LevelOrFirstRun().monycont;
        SetPrice(enginePrice, Upgrade.Engine, money);
        SetPrice(fuelPrice, Upgrade.Fuel, money);
        SetPrice(balancePrice, Upgrade.Balance, money);
    }

    private void SetPrice(Image? tag, Upgrade upgrade, float money)
    {
        if (tag is not null) tag.Color = money >= CostOf(upgrade) ? affordableColor : unaffordableColor;
    }

    private static void SetSteps(Text? text, Upgrade upgrade, float type, (float Speed, float FuelRate, float Frequency) stats)
    {
        if (text is null) return;
        var (bought, limit) = StepsOf(upgrade, type, stats);
        text.Value = string.Create(CultureInfo.InvariantCulture, $"{bought} / {limit}");
    }

    /// <summary>
    /// How many steps of a stat the car has had since it was new, and how many it can have: the steps a new car
    /// takes, one by one, until the limit refuses the next. An edited record off the steps' grid is shown to the
    /// nearest step, within 0 and the limit.
    /// </summary>
    private static (int Bought, int Limit) StepsOf(Upgrade upgrade, float type, (float Speed, float FuelRate, float Frequency) stats)
    {
        if (CarTypes.StatsOf(SaveFiles.FirstRunCars(), type) is not { } first) return (0, 0);
        float start = StatOf(upgrade, first);
        int limit = 0;
        for (float value = start; limit < 1000 && WithinLimit(upgrade, type, value); value = Stepped(upgrade, value)) limit++;
        double bought = Math.Round((StatOf(upgrade, stats) - (double)start) / (Stepped(upgrade, start) - (double)start));
        return (double.IsFinite(bought) ? (int)Math.Clamp(bought, 0, limit) : 0, limit);
    }

    private static float StatOf(Upgrade upgrade, (float Speed, float FuelRate, float Frequency) stats) => upgrade switch
    {
        Upgrade.Engine => stats.Speed,
        Upgrade.Fuel => stats.FuelRate,
        _ => stats.Frequency,
    };

    private static float Stepped(Upgrade upgrade, float value) => CarUpgrades.Stepped((int)upgrade, value);

    private static bool WithinLimit(Upgrade upgrade, float type, (float Speed, float FuelRate, float Frequency) stats) =>
        WithinLimit(upgrade, type, StatOf(upgrade, stats));

    private static bool WithinLimit(Upgrade upgrade, float type, float value) => CarUpgrades.WithinLimit((int)upgrade, type, value);

    private static string FullMessage(Upgrade upgrade) => upgrade switch
    {
        Upgrade.Engine => GarageRules.EngineFullMessage,
        Upgrade.Fuel => GarageRules.FuelFullMessage,
        _ => GarageRules.BalanceFullMessage,
    };

    /// <summary>The selected car's working copy of the stat becomes the saved value plus one step.</summary>
    private void Step(Upgrade upgrade, float type, (float Speed, float FuelRate, float Frequency) saved)
    {
        switch (upgrade)
        {
            case Upgrade.Engine:
                WorkingSpeed(type) = Stepped(upgrade, saved.Speed);
                Runtime.Log.Value(Number(WorkingSpeed(type)));
                break;
            case Upgrade.Fuel:
                WorkingFuelRate(type) = Stepped(upgrade, saved.FuelRate);
                break;
            default:
                WorkingFrequency(type) = Stepped(upgrade, saved.Frequency);
                break;
        }
    }

    /// <summary>
    /// Returns the field by reference, so Step's assignment lands in the field itself. Any type
    /// other than 1, 2 or 3 falls through to carEn3.
    /// </summary>
    private ref float WorkingSpeed(float type)
    {
        if (type == 1f) return ref carEn;
        if (type == 2f) return ref carEn1;
        if (type == 3f) return ref carEn2;
        return ref carEn3;
    }

    private ref float WorkingFuelRate(float type)
    {
        if (type == 1f) return ref carFuel;
        if (type == 2f) return ref carFuel1;
        if (type == 3f) return ref carFuel2;
        return ref carFuel3;
    }

    /// <summary>
    /// Type 3 gives carSuspention2, and the last return serves type 4.
    /// </summary>
    private ref float WorkingFrequency(float type)
    {
        if (type == 1f) return ref carSuspention;
        if (type == 2f) return ref carSuspention1;
        if (type == 3f) return ref carSuspention2;
        return ref carSuspention3;
    }
}
