/*
 * Drives the garage page as a player would and reads back what it shows and saves. Each test opens
 * its own GarageVisit, taps buttons by their label or points at a car, steps frames where the page
 * needs time to react, and then checks fields, layout bounds and save files. The tests cover a
 * first visit, selecting and buying cars, the way to the level page, and how cars, locks, hint and
 * banner share windows of different shapes. Layout is refreshed before bounds are read, since a
 * resize or a tap may have moved things.
 */
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Garage;

public class GaragePageTests
{
    /// <summary>
    /// The order matters: a car's type number less one is its index here, so type 3 is BUGGY.
    /// </summary>
    private static readonly string[] CarLabels = { "COUPE", "JEEP", "BUGGY", "TRUCK" };

    [Fact]
    public void A_first_visit_shows_three_locks_no_money_and_only_level_one_open()
    {
        using var visit = GarageVisit.Open();

        Assert.True(visit.Shown("carlock1"));
        Assert.True(visit.Shown("carlock2"));
        Assert.True(visit.Shown("carlock3"));
        Assert.Equal("0$", visit.Text("score"));
        // These are field names as the page declares them, which is why the first is spelled out.
        // Index i stands for level i + 2, so LevelTwo pairs with b2 and Level11 with b11.
        string[] levelButtons = { "LevelTwo", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10", "Level11" };
        for (int i = 0; i < levelButtons.Length; i++)
        {
            Assert.False(visit.Field<Button>(levelButtons[i]).Interactable, levelButtons[i]);
            Assert.True(visit.Shown($"b{i + 2}"), $"b{i + 2}");
        }
        Assert.Null(visit.Garage.SelectedCar);
        Assert.False(visit.Game.First<SelectedCarGlow>().glow!.ActiveSelf);
        // Looking around writes nothing.
        Assert.False(File.Exists(visit.CarsFile));
        Assert.False(File.Exists(visit.LevelFile));
    }

    /// <summary>
    /// The engine bar is horsepower over 1500, so 500HP fills a third of it. The fuel-side bar,
    /// fslider, is expected at zero for each car.
    /// </summary>
    [Theory]
    [InlineData("COUPE", 1f, "500HP", 500f / 1500f, 0.375f)]
    [InlineData("JEEP", 2f, "800HP", 800f / 1500f, 0.375f)]
    [InlineData("BUGGY", 3f, "400HP", 400f / 1500f, 0.5f)]
    [InlineData("TRUCK", 4f, "900HP", 900f / 1500f, 0.375f)]
    public void Selecting_a_car_shows_its_first_run_stats_and_enlarges_its_button(string label, float type,
        string power, float engineBar, float balanceBar)
    {
        using var visit = GarageVisit.Open();
        visit.Tap(label);

        Assert.Equal(type, visit.Garage.SelectedCar!.GetComponent<engine>()!.Iam);
        Assert.Equal(power, visit.Text("enpower"));
        Assert.Equal(engineBar, visit.Field<Slider>("enslider").Value, 5);
        Assert.Equal(0f, visit.Field<Slider>("fslider").Value, 5);
        Assert.Equal(balanceBar, visit.Field<Slider>("bslider").Value, 5);
        foreach (var other in CarLabels)
        {
            float scale = visit.FindButton(other)!.Transform.LocalScale.X;
            // The comparison is exact, so a car that was not picked must rest at 1 and not be
            // caught in the middle of a pulse.
            Assert.Equal(other == label ? 1.5f : 1f, scale);
        }
        // Its turntable lights up.
        var glow = visit.Game.First<SelectedCarGlow>().glow!;
        Assert.True(glow.ActiveSelf);
        Assert.Equal(visit.Garage.SelectedCar!.Transform.Position.X, glow.Transform.Position.X);
        // Selecting changes neither the money nor a file nor a lock.
        Assert.Equal("0$", visit.Text("score"));
        Assert.False(File.Exists(visit.CarsFile));
        Assert.True(visit.Shown("carlock1") && visit.Shown("carlock2") && visit.Shown("carlock3"));
    }

    [Fact]
    public void The_four_cars_stand_on_show_frozen_each_with_its_own_car_type()
    {
        using var visit = GarageVisit.Open();
        string[] fields = { "car", "car2", "car3", "car4" };
        var cars = fields.Select(f => visit.Field<GameObject>(f)).ToArray();
        // Positions are taken before the 300 frames run, so a car that fell or rolled under
        // physics would no longer match its start.
        var start = cars.Select(c => c.GetComponent<engine>()!.carSpeeder!.Position).ToArray();
        visit.Game.Frames(300);
        var sprites = new List<SpriteRenderer>();
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < cars.Length; i++)
        {
            var engine = cars[i].GetComponent<engine>()!;
            Assert.Equal(i + 1f, engine.Iam);
            Assert.Equal(start[i], engine.carSpeeder!.Position);
            cars[i].GetComponentsInChildren(sprites);
            cars[i].GetComponentsInChildren(bodies);
        }
        Assert.All(sprites, s => Assert.True(s.Enabled));
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void Without_a_car_buy_and_play_show_the_hint_and_write_nothing_and_car_three_keeps_the_hint()
    {
        // Opening with money creates the level file, which gives the test a write time to compare
        // after the three taps.
        using var visit = GarageVisit.Open(level: GarageVisit.Money(90000));
        var before = File.GetLastWriteTimeUtc(visit.LevelFile);
        foreach (var label in new[] { "BUY", "PLAY", "UPGRADE" })
        {
            visit.Tap(label);
            Assert.True(visit.Shown("ErroText"), label);
            Assert.True(visit.Field<AudioSource>("ErroSound").IsPlaying, label);
        }
        Assert.False(File.Exists(visit.CarsFile));
        Assert.Equal(before, File.GetLastWriteTimeUtc(visit.LevelFile));
        // With no car selected, PLAY stops before it touches the page: the levels stay hidden and
        // sound and banner stay on. With a car that is not owned it goes further, as the next test
        // shows.
        Assert.False(visit.Shown("levels"));
        Assert.True(visit.Field<AudioListener>("listener").Enabled);
        Assert.True(visit.Game.First<Adds>().Banner!.IsShown);

        visit.Tap("BUGGY");
        Assert.True(visit.Shown("ErroText"));
        visit.Tap("COUPE");
        Assert.False(visit.Shown("ErroText"));
    }

    /// <summary>
    /// A new player owns only the JEEP, so it is the one row that opens the level page; the others
    /// get the refusal canvas.
    /// </summary>
    [Theory]
    [InlineData("JEEP", true)]
    [InlineData("COUPE", false)]
    [InlineData("BUGGY", false)]
    [InlineData("TRUCK", false)]
    public void Play_opens_the_level_page_only_for_an_owned_car(string label, bool opens)
    {
        using var visit = GarageVisit.Open();
        visit.Tap(label);
        visit.Tap("PLAY");

        Assert.Equal(opens, visit.Shown("levels"));
        Assert.Equal(!opens, visit.Shown("thisCanves"));
        Assert.Equal(!opens, visit.Shown("carbuyErroCanves"));
        if (!opens) Assert.Equal("PLEASE BUY THAT CAR FIRSLY..", visit.Text("erromasseage"));
        // Play hides the banner and silences the garage either way, and does not undo it after a refusal.
        Assert.False(visit.Field<AudioListener>("listener").Enabled);
        Assert.False(visit.Game.First<Adds>().Banner!.IsShown);
        Assert.False(File.Exists(visit.CarsFile));
    }

    // Wide, 16:9, 4:3 and tall windows: each lock sits over its car, and every car is inside the window.
    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void Locks_stay_over_their_cars_and_the_cars_in_view_whatever_the_window(int width, int height)
    {
        using var visit = GarageVisit.Open();
        visit.Runtime.ScreenWidth = width;
        visit.Runtime.ScreenHeight = height;
        // The camera and the UI need frames to take up the new window size before positions are
        // compared.
        visit.Game.Frames(2);
        var camera = Camera.Main(visit.Runtime)!;
        visit.Runtime.Ui.Layout.Refresh();
        // The lock numbers do not follow the car numbers: car2, the JEEP, is owned from the start
        // and has no lock, so carlock2 belongs to car3.
        foreach (var (carField, lockField) in new[] { ("car", "carlock1"), ("car3", "carlock2"), ("car4", "carlock3") })
        {
            var body = visit.Field<GameObject>(carField).GetComponent<engine>()!.carPosi!;
            var onScreen = camera.WorldToScreenPoint(body.Transform.Position);
            var (min, max) = visit.Runtime.Ui.Layout.ScreenBounds(visit.Field<Image>(lockField).GameObject);
            var centre = (min + max) * 0.5f;
            // The tolerance grows with the lock as drawn: one 200 pixels wide allows 12 pixels
            // sideways and 36 up or down.
            float tolerance = 0.06f * (max.X - min.X);
            Assert.InRange(onScreen.X, centre.X - tolerance, centre.X + tolerance);
            Assert.InRange(onScreen.Y, centre.Y - 3 * tolerance, centre.Y + 3 * tolerance);
        }
        // Checking the two cars at the ends of the row is enough to catch a view too narrow for
        // it. At 1280 wide, each must lie between 64 and 1216.
        foreach (var carField in new[] { "car", "car4" })
        {
            var x = camera.WorldToScreenPoint(visit.Field<GameObject>(carField).Transform.Position).X;
            Assert.InRange(x, 0.05f * width, 0.95f * width);
        }
    }

    // A player taps the car itself, not only its name: its body or a wheel, locked or not.
    [Theory]
    [InlineData("car", 1f)]
    [InlineData("car2", 2f)]
    [InlineData("car3", 3f)]
    [InlineData("car4", 4f)]
    public void A_click_on_a_car_itself_selects_it(string field, float type)
    {
        using var visit = GarageVisit.Open();
        var car = visit.Field<GameObject>(field).GetComponent<engine>()!;
        foreach (var part in new[] { car.carBodyRigid!, car.leftwheel!, car.rightwheel! })
        {
            // Another car is selected first, so the click has to change the selection; without
            // this the second and third parts would pass on the first one's result.
            visit.Tap(type == 1f ? "TRUCK" : "COUPE");
            visit.Game.PointAt(new Vector2(part.Transform.Position.X, part.Transform.Position.Y));
            visit.Game.Frames(1);
            // The press lasts one frame and is let go before the next, so the page sees a complete
            // click.
            visit.Game.Pointer.Held = false;
            visit.Game.Frames(1);
            // The null-conditional steps turn a click that selected nothing into a failed
            // comparison instead of an exception.
            Assert.Equal(type, visit.Garage.SelectedCar?.GetComponent<engine>()?.Iam);
            Assert.Equal(1.5f, visit.FindButton(CarLabels[(int)type - 1])!.Transform.LocalScale.X);
        }
    }

    // A window narrower than 16:9 shrinks the UI; the top banner shrinks with it and leaves MENU and the money
    // free (it spread over both, and took MENU's press, at 560 x 700).
    [Theory]
    [InlineData(560, 700)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_banner_leaves_menu_and_the_money_free_whatever_the_window(int width, int height)
    {
        using var visit = GarageVisit.Open();
        visit.Runtime.ScreenWidth = width;
        visit.Runtime.ScreenHeight = height;
        var banner = visit.Game.First<Adds>().Banner!;
        // The banner appears only after some frames, so the loop waits up to 200 of them and the
        // assertion after it catches one that never came.
        for (int i = 0; i < 200 && !banner.IsVisible; i++) visit.Game.Frames(1);
        Assert.True(banner.IsVisible);
        var (bannerMin, bannerMax) = banner.ScreenRect(width, height);
        var layout = visit.Runtime.Ui.Layout;
        layout.Refresh();
        foreach (var label in new[] { "MENU", "SETTINGS", "GARAGE", "0$" })
        {
            var (min, max) = layout.Nodes.ToArray().Single(n => n.Shown && n.Text?.Value == label).ScreenBounds();
            // Two rectangles are apart when one lies wholly to the left, right, below or above the
            // other; touching edges count as apart. A label ending at x = 150 clears a banner that
            // starts at x = 300.
            bool apart = max.X <= bannerMin.X || min.X >= bannerMax.X || max.Y <= bannerMin.Y || min.Y >= bannerMax.Y;
            Assert.True(apart, $"the banner ({bannerMin}..{bannerMax}) covers \"{label}\" ({min}..{max})");
        }
        // Bounds alone do not prove that the press gets through, so MENU is tapped as well and
        // must lead to the scene with build index 1.
        visit.Tap("MENU");
        visit.Game.Frames(2);
        Assert.Equal(1, visit.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_hint_to_pick_a_car_overlaps_neither_the_lines_over_the_cars_nor_the_menu_row()
    {
        using var visit = GarageVisit.Open();
        // PLAY without a car brings up the hint, which has to be on screen before its bounds mean
        // anything.
        visit.Tap("PLAY");
        var layout = visit.Runtime.Ui.Layout;
        layout.Refresh();
        var (hintMin, hintMax) = layout.ScreenBounds(visit.Field<Text>("ErroText").GameObject);
        var others = new[] { "FASTEST, LANDS BIG DROPS", "ALL-ROUNDER", "GRIPPY: CLIMBS STEEPEST", "HEAVY: NEVER TIPS OVER", "MENU", "SETTINGS" };
        foreach (var label in others)
        {
            var node = layout.Nodes.ToArray().Single(n => n.Shown && n.Text?.Value == label);
            var (min, max) = node.ScreenBounds();
            // Only heights are compared, which is stricter than an overlap test: the hint may not
            // share a row with these lines even if it stands beside them.
            Assert.True(hintMax.Y <= min.Y || hintMin.Y >= max.Y,
                $"the hint (y {hintMin.Y}..{hintMax.Y}) overlaps \"{label}\" (y {min.Y}..{max.Y})");
        }
    }

    [Fact]
    public void With_no_car_selected_the_cars_pulse_and_plays_refusal_points_at_them_until_one_is_clicked()
    {
        using var visit = GarageVisit.Open();
        var invite = visit.Game.First<CarPickInvite>();
        var scales = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            visit.Game.Frames(1);
            scales.Add(visit.FindButton("COUPE")!.Transform.LocalScale.X);
        }
        Assert.True(invite.Inviting);
        // Both ends of the pulse are checked, so a button merely stuck at a larger size would
        // fail: it must pass 1.03 and also come back under 1.01.
        Assert.True(scales.Max() > 1.03f && scales.Min() < 1.01f, string.Join(" ", scales));

        visit.Tap("PLAY");
        Assert.True(visit.Shown("ErroText"));
        Assert.Equal("▼  CLICK ONE OF THE CARS FIRST  ▼", visit.Text("ErroText"));
        // While the hint is up they pulse harder.
        float widest = 0f;
        // Sampling 40 frames catches the peak wherever in its cycle the pulse happens to be.
        for (int i = 0; i < 40; i++)
        {
            visit.Game.Frames(1);
            widest = MathF.Max(widest, visit.FindButton("TRUCK")!.Transform.LocalScale.X);
        }
        Assert.True(widest > 1.1f, $"{widest}");

        visit.Tap("TRUCK");
        visit.Game.Frames(5);
        Assert.False(invite.Inviting);
        // Picking a car ends the pulse for good sizes: exactly 1.5 for the chosen button and
        // exactly 1 for another.
        Assert.Equal(1.5f, visit.FindButton("TRUCK")!.Transform.LocalScale.X);
        Assert.Equal(1f, visit.FindButton("COUPE")!.Transform.LocalScale.X);
    }

    [Fact]
    public void Buy_is_offered_only_while_no_car_or_a_car_still_to_buy_is_selected()
    {
        using var visit = GarageVisit.Open(level: GarageVisit.Money(30000));
        // Find gives null when no BUY control is on offer, so the test does not depend on how the
        // page hides it.
        bool Offered() => UiControls.Find(visit.Runtime, "BUY") is not null;
        Assert.True(Offered());
        visit.Tap("JEEP");
        Assert.False(Offered());
        visit.Tap("COUPE");
        Assert.True(Offered());
        visit.Tap("BUGGY");
        // The 30000 in the save covers the BUGGY, and the purchase is in the cars file at once,
        // while the button needs one more frame to go.
        visit.Tap("BUY");
        Assert.True(visit.SavedCars().car3buy);
        visit.Game.Frames(1);
        Assert.False(Offered());
    }
}
