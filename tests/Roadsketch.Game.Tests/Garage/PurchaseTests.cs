/*
 * Checks buying a car in the garage: the price taken, the refusal, the sounds, the lock cards and
 * what is written to the two save files. Each test saves chosen records, opens a visit on them,
 * selects a car by its label and buys it. The results are then read back from the files and from
 * the page, so a purchase that shows but is not saved fails, and so does the reverse.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Garage;

public class PurchaseTests
{
    // label, money, owned before, money after, bought after, refused, money shown
    [Theory]
    [InlineData("BUGGY", 25000f, false, 0f, true, false, "0$")]
    [InlineData("COUPE", 50000f, false, 0f, true, false, "0$")]
    [InlineData("TRUCK", 80000f, false, 5000f, true, false, "5000$")]
    [InlineData("BUGGY", 24999f, false, 24999f, false, true, "24999$")]
    [InlineData("TRUCK", 74999.5f, false, 74999.5f, false, true, "74999.5$")]
    [InlineData("BUGGY", 30000f, true, 30000f, true, false, "30000$")]
    [InlineData("JEEP", 90000f, false, 90000f, false, false, "90000$")]
    public void Buying_takes_the_price_only_when_the_money_reaches_it(string label, float money, bool owned,
        float moneyAfter, bool boughtAfter, bool refused, string moneyShown)
    {
        var cars = SaveFiles.FirstRunCars();
        // This flag belongs to the buggy alone, so only a buggy row can set owned to true.
        cars.car3buy = owned;
        using var visit = GarageVisit.Open(cars, GarageVisit.Money(money, completed: 7));
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Backdating both files makes a rewrite visible by its time, even if the content written
        // is the same as before.
        File.SetLastWriteTimeUtc(visit.CarsFile, longAgo);
        File.SetLastWriteTimeUtc(visit.LevelFile, longAgo);

        visit.Tap(label);
        // An owned car is offered no BUY; its handler, asked all the same, takes nothing.
        Assert.Equal(!owned && label != "JEEP", UiControls.Find(visit.Runtime, "BUY") is not null);
        // The jeep has no price and no BUY button, so its rows also go through the handler and
        // must end with nothing changed.
        if (owned || label == "JEEP") visit.Garage.buycarButton();
        else visit.Tap("BUY");

        // Both files are written back whatever happened.
        Assert.NotEqual(longAgo, File.GetLastWriteTimeUtc(visit.CarsFile));
        Assert.NotEqual(longAgo, File.GetLastWriteTimeUtc(visit.LevelFile));
        var level = visit.SavedLevel();
        var saved = visit.SavedCars();
        // The truck costs 75000: 80000 leaves 5000, while 74999.5 is half a dollar short and stays
        // whole.
        Assert.Equal(moneyAfter, level.monycont);
        // The 7 saved at the start must come through the purchase, since money and progress share
        // one record.
        Assert.Equal(7, level.NumbercompletedLevel);
        Assert.Equal(moneyShown, visit.Text("score"));
        // The jeep has no bought flag, so its row expects false although the car can be used.
        bool boughtFlag = label switch
        {
            "COUPE" => saved.car2buy,
            "BUGGY" => saved.car3buy,
            "TRUCK" => saved.car4buy,
            _ => false,
        };
        Assert.Equal(boughtAfter, boughtFlag);
        Assert.Equal(refused, visit.Shown("carbuyErroCanves"));
        // Compared letter for letter, with the double space and the spelling as the game shows
        // them.
        if (refused) Assert.Equal("YOU DONT HAVE A  ENOUGH MONEY!!", visit.Text("erromasseage"));
        // An owned buggy ends as bought too, but nothing was sold, so the buying sound must stay
        // silent.
        bool newlyBought = boughtAfter && !owned;
        Assert.Equal(newlyBought, visit.Field<AudioSource>("buyingSounds").IsPlaying);
        // Holds in each row, played or not. Upgrades use the same source with another clip, so the
        // name tells the two apart.
        Assert.Equal("buy", visit.Field<AudioSource>("buyingSounds").Clip!.Name);
        Assert.Equal(refused, visit.Field<AudioSource>("ErroSound").IsPlaying);
        string? lockField = label switch { "COUPE" => "carlock1", "BUGGY" => "carlock2", "TRUCK" => "carlock3", _ => null };
        // A lock card goes away exactly when its car is bought, so a refused purchase must leave
        // it up.
        if (lockField is not null) Assert.Equal(!boughtAfter, visit.Shown(lockField));
    }

    // The true/false fields differ pairwise in at least one row, so that one written into another's place shows.
    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, true, true, false)]
    public void The_write_back_keeps_every_level_field_but_the_money(bool isnext, bool isStarted, bool before,
        bool car2buy, bool car4buy)
    {
        // The numbers within each record all differ, so a value written into the wrong field is
        // caught.
        var level = new LAVELsAVER
        {
            levelNumber = 7, monycont = 30000, othersValue = 200, helthValuecount = 2, numberofLevel = 5,
            usedCar = 3, isnext = isnext, NumbercompletedLevel = 9, isStarted = isStarted, buildIndexNumbr = 8,
            before = before,
        };
        var cars = new GameCarData
        {
            carSpeed = 510, carSuspention1 = 4, carFuelConsumtion = 0.09f, carSpeed1 = 820, carSuspention11 = 5,
            carFuelConsumtion1 = 0.08f, carSpeed2 = 430, carSuspention21 = 6, carFuelConsumtion2 = 0.07f,
            car2buy = car2buy, car3buy = false, car4buy = car4buy, carSpeed3 = 940, carSuspention31 = 7,
            carFuelConsumtion3 = 0.06f,
        };
        using var visit = GarageVisit.Open(cars, level);
        visit.Tap("BUGGY");
        visit.Tap("BUY");

        var saved = visit.SavedLevel();
        // 30000 less the buggy's price of 25000.
        Assert.Equal(5000f, saved.monycont);
        Assert.Equal((7, 200, 2f, 5, 3f, isnext, 9, isStarted, 8, before),
            (saved.levelNumber, saved.othersValue, saved.helthValuecount, saved.numberofLevel, saved.usedCar,
             saved.isnext, saved.NumbercompletedLevel, saved.isStarted, saved.buildIndexNumbr, saved.before));
        var savedCars = visit.SavedCars();
        // The bought flag is the one change expected. With it set, the record that was saved first
        // serves as the expected one, and reflection compares the public fields one by one.
        cars.car3buy = true;
        foreach (var field in typeof(GameCarData).GetFields())
            Assert.Equal(field.GetValue(cars), field.GetValue(savedCars));
    }

    [Fact]
    public void A_bought_car_stays_unlocked_on_the_next_visit_and_plays()
    {
        var dataDir = "";
        // Exactly the truck's price, which leaves 0 for the second visit to show.
        using (var first = GarageVisit.Open(level: GarageVisit.Money(75000)))
        {
            first.Tap("TRUCK");
            first.Tap("BUY");
            dataDir = first.Game.DataDir;
            Assert.False(first.Shown("carlock3"));
            first.Tap("PLAY");
            Assert.True(first.Shown("levels"));
            // Carry the files over to a fresh visit.
            var cars = first.SavedCars();
            var level = first.SavedLevel();
            // The second visit gets nothing but the two records read back from the first, so an
            // open lock there must come from saved data.
            using var second = GarageVisit.Open(cars, level);
            Assert.False(second.Shown("carlock3"));
            // The coupé was not bought, so its card must still be up.
            Assert.True(second.Shown("carlock1"));
            Assert.Equal("0$", second.Text("score"));
        }
    }
}
