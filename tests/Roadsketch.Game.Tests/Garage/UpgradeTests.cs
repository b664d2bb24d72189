/*
 * Checks the garage's upgrade page: what a step costs and changes, where each stat stops, which
 * message wins and how the step cards and price tags read. Most tests save chosen records, select
 * a car, open its upgrade page and tap an upgrade, then compare the page with the save files.
 * Engine and balance steps cost 5000 and fuel steps 3000. The coupé, buggy and truck must be
 * bought before their page opens, while the jeep needs no purchase.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Garage;

public class UpgradeTests
{
    /// <summary>
    /// First-run stats with the three cars for sale marked as bought, so a test can open any car's
    /// page. The jeep has no such flag.
    /// </summary>
    private static GameCarData AllOwned()
    {
        var cars = SaveFiles.FirstRunCars();
        cars.car2buy = cars.car3buy = cars.car4buy = true;
        return cars;
    }

    /// <summary>
    /// Reads a car's stats from the save file, not from the page. Types run 1 coupé, 2 jeep, 3
    /// buggy, 4 truck; a type without stats would throw here.
    /// </summary>
    private static (float Speed, float FuelRate, float Frequency) Saved(GarageVisit visit, float type) =>
        CarTypes.StatsOf(visit.SavedCars(), type)!.Value;

    /// <summary>
    /// Opens a visit and leaves it on the upgrade page of the given car, with the car page hidden.
    /// The car must be the jeep or one marked as bought in the records, or the first assert fails.
    /// The caller owns the visit and disposes of it.
    /// </summary>
    private static GarageVisit OnUpgradePage(string car, float money, GameCarData? cars = null)
    {
        var visit = GarageVisit.Open(cars ?? AllOwned(), GarageVisit.Money(money));
        visit.Tap(car);
        visit.Tap("UPGRADE");
        Assert.True(visit.Shown("update"));
        Assert.False(visit.Shown("thisCanves"));
        return visit;
    }

    [Fact]
    public void The_workshop_keeps_the_lock_cards_over_the_cars_still_to_buy_and_the_level_page_does_not()
    {
        // Passed in place of the all-owned record, because a lock card only shows for a car still
        // to buy.
        var cars = SaveFiles.FirstRunCars();
        cars.car3buy = true;
        using var visit = OnUpgradePage("JEEP", 0f, cars);
        // Coupé and truck still to buy, the buggy bought.
        (bool, bool, bool, bool) Locks() =>
            (visit.Shown("lockCards"), visit.Shown("carlock1"), visit.Shown("carlock2"), visit.Shown("carlock3"));
        Assert.Equal((true, true, false, true), Locks());
        visit.Tap("BACK");
        Assert.True(visit.Shown("thisCanves"));
        // Going back must neither drop nor add a card.
        Assert.Equal((true, true, false, true), Locks());
        visit.Tap("PLAY");
        Assert.True(visit.Shown("levels"));
        Assert.False(visit.Shown("lockCards"));
    }

    // car, type, upgrade button, cost, steps bought, value reached, message at the limit, money shown at the end
    [Theory]
    [InlineData("COUPE", 1f, "ENGINE", 5000f, 11, 1600f, "ENGINE HAS BEEN FULLY UPDATED!!", "945000$")]
    [InlineData("JEEP", 2f, "ENGINE", 5000f, 5, 1300f, "ENGINE HAS BEEN FULLY UPDATED!!", "975000$")]
    [InlineData("BUGGY", 3f, "ENGINE", 5000f, 9, 1300f, "ENGINE HAS BEEN FULLY UPDATED!!", "955000$")]
    [InlineData("TRUCK", 4f, "ENGINE", 5000f, 4, 1300f, "ENGINE HAS BEEN FULLY UPDATED!!", "980000$")]
    [InlineData("BUGGY", 3f, "BALANCE", 5000f, 5, 9f, "BALANCE HAS BEEN FULLY UPDATED!!", "975000$")]
    [InlineData("COUPE", 1f, "BALANCE", 5000f, 6, 9f, "BALANCE HAS BEEN FULLY UPDATED!!", "970000$")]
    [InlineData("TRUCK", 4f, "BALANCE", 5000f, 6, 9f, "BALANCE HAS BEEN FULLY UPDATED!!", "970000$")]
    [InlineData("JEEP", 2f, "FUEL ECONOMY", 3000f, 11, -0.00999998f, "FUEL USEGE HAS BEEN FULLY UPDATED!!", "967000$")]
    public void Each_upgrade_steps_to_one_past_its_limit_then_says_so_for_free(string car, float type, string upgrade,
        float cost, int steps, float last, string message, string moneyShown)
    {
        // Enough for any row: eleven engine steps cost 55000, so money never ends the loop before
        // the limit does.
        const float start = 1_000_000f;
        using var visit = OnUpgradePage(car, start);
        // The page names the car, and its card counts the steps bought out of all there are.
        Assert.Equal("FOR THE " + car, visit.Text("upgradeCarName"));
        string card = upgrade switch { "ENGINE" => "engineSteps", "BALANCE" => "balanceSteps", _ => "fuelSteps" };
        // A first-run car has no steps bought, so each card starts at 0.
        Assert.Equal($"0 / {steps}", visit.Text(card));
        for (int i = 1; i <= steps; i++)
        {
            visit.Tap(upgrade);
            // The last step that is paid for must not bring up the panel yet; only the tap after
            // it may.
            Assert.False(visit.Shown("upgrdeFinishCanves"), $"step {i}");
            // Read from the file after each tap, so a step that is not saved at once fails here.
            Assert.Equal(start - i * cost, visit.SavedLevel().monycont);
            Assert.Equal($"{i} / {steps}", visit.Text(card));
        }
        var reached = Saved(visit, type);
        float value = upgrade switch { "ENGINE" => reached.Speed, "BALANCE" => reached.Frequency, _ => reached.FuelRate };
        // Repeated float steps do not land exactly on -0.01, so the values are compared to six
        // decimals.
        Assert.Equal(last, value, 6);

        // One tap more than there are steps. It must show the message and take nothing: the jeep's
        // eleven fuel steps leave 967000, and so does the twelfth tap.
        visit.Tap(upgrade);
        Assert.True(visit.Shown("upgrdeFinishCanves"));
        Assert.Equal(message, visit.Text("upgrdeenougfMaggsge"));
        Assert.Equal(start - steps * cost, visit.SavedLevel().monycont);
        Assert.Equal(moneyShown, visit.Text("nowScoreValueForBuyPanel"));
        Assert.Equal($"{steps} / {steps}", visit.Text(card));
    }

    // the jeep's saved engine power and fuel rate -> the engine and fuel cards
    [Theory]
    [InlineData(1000f, 0.05f, "2 / 5", "5 / 11")]
    // An edited record off the steps or past their ends is shown within 0 and the limit.
    [InlineData(1049f, 0.2f, "2 / 5", "0 / 11")]
    [InlineData(90000f, -3f, "5 / 5", "11 / 11")]
    public void The_cards_count_the_steps_the_saved_record_already_holds(float speed, float fuelRate, string engine, string fuel)
    {
        var cars = AllOwned();
        // The jeep's engine starts at 800 and gains 100 a step, so 1000 is two steps. 1049 is not
        // yet a third, and 90000 is held at the limit of 5.
        cars.carSpeed1 = speed;
        // Fuel falls from 0.1 by 0.01 a step, so 0.05 is five steps. 0.2 lies before the start and
        // counts as 0, and -3 is held at 11.
        cars.carFuelConsumtion1 = fuelRate;
        using var visit = OnUpgradePage("JEEP", 0f, cars);
        Assert.Equal((engine, fuel, "0 / 6"), (visit.Text("engineSteps"), visit.Text("fuelSteps"), visit.Text("balanceSteps")));
    }

    [Fact]
    public void Eleven_fuel_steps_read_as_a_fuel_bar_of_about_one_point_one_when_the_car_is_next_selected()
    {
        // Eleven fuel steps cost 33000, so 50000 pays for them all and leaves 17000.
        using var visit = OnUpgradePage("TRUCK", 50000f);
        for (int i = 0; i < 11; i++) visit.Tap("FUEL ECONOMY");
        Assert.Equal(50000f - 33000f, visit.SavedLevel().monycont);
        // The bars keep what they showed until the car is selected again.
        Assert.Equal(0f, visit.Field<Slider>("fslider").Value, 5);
        visit.Tap("BACK");
        Assert.True(visit.Shown("thisCanves"));
        Assert.Equal("17000$", visit.Text("score"));
        visit.Tap("TRUCK");
        // Each step adds a tenth to the bar, so eleven bring it to 1.1, past a full 1. Four
        // decimals leave room for float rounding.
        Assert.Equal(1.1f, visit.Field<Slider>("fslider").Value, 4);
    }

    [Theory]
    [InlineData(5000f, 5000f, 0f, true)]
    [InlineData(4999f, 5000f, 4999f, false)]
    [InlineData(2999f, 3000f, 2999f, false)]
    public void Money_below_the_cost_shows_only_the_not_enough_panel(float money, float cost, float after, bool bought)
    {
        using var visit = OnUpgradePage("JEEP", money);
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // With old times on both files, a rewrite shows even when a refused step leaves the values
        // as they were.
        File.SetLastWriteTimeUtc(visit.CarsFile, longAgo);
        File.SetLastWriteTimeUtc(visit.LevelFile, longAgo);
        // The cost in the row picks the button: 3000 is only the price of a fuel step.
        visit.Tap(cost == 3000f ? "FUEL ECONOMY" : "ENGINE");

        // Both files are written back, whether or not a step was bought.
        Assert.NotEqual(longAgo, File.GetLastWriteTimeUtc(visit.CarsFile));
        Assert.NotEqual(longAgo, File.GetLastWriteTimeUtc(visit.LevelFile));

        Assert.Equal(after, visit.SavedLevel().monycont);
        // Exactly 5000 still buys a step and ends at 0; one dollar less is refused with the money
        // untouched.
        Assert.Equal(!bought, visit.Shown("erroBuy"));
        Assert.False(visit.Shown("upgrdeFinishCanves"));
        Assert.Equal(bought, visit.Field<AudioSource>("buyingSounds").IsPlaying);
        if (bought) Assert.Equal("upgrade", visit.Field<AudioSource>("buyingSounds").Clip!.Name);
        Assert.Equal(!bought, visit.Field<AudioSource>("ErroSound").IsPlaying);
    }

    [Fact]
    public void Too_little_money_wins_over_a_stat_at_its_limit()
    {
        var cars = AllOwned();
        // 1300 is where the truck's engine ends and 100 does not pay for a step, so both refusals
        // apply at once and the order of the checks decides.
        cars.carSpeed3 = 1300;
        using var visit = OnUpgradePage("TRUCK", 100f, cars);
        visit.Tap("ENGINE");
        Assert.True(visit.Shown("erroBuy"));
        Assert.False(visit.Shown("upgrdeFinishCanves"));
        visit.Tap("OK");
        Assert.False(visit.Shown("erroBuy"));
    }

    [Theory]
    [InlineData("COUPE")]
    [InlineData("BUGGY")]
    [InlineData("TRUCK")]
    public void The_upgrade_page_opens_only_for_a_bought_car(string car)
    {
        // 90000 is more than any of the three cars costs, so the page can only be refused because
        // the car is not bought.
        using var visit = GarageVisit.Open(level: GarageVisit.Money(90000));
        visit.Tap(car);
        visit.Tap("UPGRADE");
        Assert.False(visit.Shown("update"));
        Assert.True(visit.Shown("thisCanves"));
        // The same text field and panel also carry the message for too little money, so the
        // wording is what tells the two refusals apart.
        Assert.Equal("PLEASE BUY THAT CAR FIRSLY..", visit.Text("erromasseage"));
        visit.Tap("OK");
        Assert.False(visit.Shown("carbuyErroCanves"));

        // Calls the upgrade past the closed page. No cars file was saved for this visit, so its
        // absence afterwards shows that nothing was written.
        visit.Garage.engineUpgradeButton();
        Assert.False(File.Exists(visit.CarsFile));
        Assert.Equal(90000f, visit.SavedLevel().monycont);
    }

    [Fact]
    public void The_jeep_can_be_upgraded_with_no_car_bought()
    {
        // There is no cars file to begin with, so the record read back below was created by the
        // upgrade itself.
        using var visit = GarageVisit.Open(level: GarageVisit.Money(90000));
        visit.Tap("JEEP");
        visit.Tap("UPGRADE");
        Assert.True(visit.Shown("update"));
        Assert.False(visit.Shown("carbuyErroCanves"));
        visit.Tap("ENGINE");
        Assert.Equal(85000f, visit.SavedLevel().monycont);
        var cars = visit.SavedCars();
        Assert.Equal(900f, cars.carSpeed1);
        // Saving the jeep's new stat must not mark any other car as bought.
        Assert.False(cars.car2buy || cars.car3buy || cars.car4buy);
    }
}

/// <summary>
/// Checks that the three price tags follow the saved money, each against the cost of its own
/// upgrade.
/// </summary>
public class UpgradePriceTests
{
    // money -> the engine (5000), fuel (3000) and balance (5000) price tags: gold when it pays for a step
    [Theory]
    [InlineData(0f, false, false, false)]
    [InlineData(3000f, false, true, false)]
    [InlineData(4999f, false, true, false)]
    [InlineData(5000f, true, true, true)]
    public void A_step_the_money_does_not_pay_for_has_a_grey_price_tag(float money, bool engine, bool fuel, bool balance)
    {
        var cars = SaveFiles.FirstRunCars();
        using var visit = GarageVisit.Open(cars, GarageVisit.Money(money));
        visit.Tap("JEEP");
        visit.Tap("UPGRADE");
        var garage = visit.Garage;
        // Compares with the garage's own colour, so the test holds if that colour is changed.
        bool Gold(Image? tag) => tag!.Color == garage.affordableColor;
        // At 3000 only fuel is paid for, 4999 is one dollar short of the other two, and 5000
        // reaches all three.
        Assert.Equal((engine, fuel, balance), (Gold(garage.enginePrice), Gold(garage.fuelPrice), Gold(garage.balancePrice)));
        // A tag that is not gold could have any other colour, so each is also checked to be one of
        // the garage's two.
        Assert.All(new[] { garage.enginePrice, garage.fuelPrice, garage.balancePrice },
            tag => Assert.True(tag!.Color == garage.affordableColor || tag.Color == garage.unaffordableColor));
    }
}
