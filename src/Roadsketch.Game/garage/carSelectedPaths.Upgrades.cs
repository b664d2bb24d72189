using Roadsketch.Engine;

namespace Roadsketch.Game;

// The upgrade page: one step of engine power, fuel economy or balance (suspension) per tap, for the selected car.
public partial class carSelectedPaths
{
    private enum Upgrade { Engine, Fuel, Balance }

    public void upGraged()
    {
        if (RefuseWithoutCar()) return;
        var cars = SaveFiles.CarsOrFirstRun();
        if (CarTypes.Owned(cars, SelectedType))
        {
            Show(update, true);
            gh = SaveFiles.LevelOrFirstRun();
            SetMoney(nowScoreValueForBuyPanel, gh);
            Show(thisCanves, false);
        }
        else
        {
            Refuse(GarageRules.BuyFirstMessage);
        }
    }

    public void upBack()
    {
        Show(update, false);
        Show(thisCanves, true);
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
        float cost = upgrade == Upgrade.Fuel ? 3000f : 5000f;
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
    }

    // A step is allowed until the saved value has passed the limit, so the last step goes one past it.
    private static bool WithinLimit(Upgrade upgrade, float type, (float Speed, float FuelRate, float Frequency) stats) =>
        upgrade switch
        {
            Upgrade.Engine => stats.Speed <= (type == 1f ? 1500f : 1200f),
            Upgrade.Fuel => stats.FuelRate >= 0f,
            _ => stats.Frequency <= 8f,
        };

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
                WorkingSpeed(type) = saved.Speed + 100f;
                Runtime.Log.Line(Number(WorkingSpeed(type)));
                break;
            case Upgrade.Fuel:
                WorkingFuelRate(type) = saved.FuelRate - 0.01f;
                break;
            default:
                WorkingFrequency(type) = saved.Frequency + 1f;
                break;
        }
    }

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

    private ref float WorkingFrequency(float type)
    {
        if (type == 1f) return ref carSuspention;
        if (type == 2f) return ref carSuspention1;
        if (type == 3f) return ref carSuspention2;
        return ref carSuspention3;
    }
}
