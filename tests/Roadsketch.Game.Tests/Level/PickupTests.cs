/*
 * Moves named probe bodies into coins, fuel cans and bombs and checks what each contact changes.
 * Enter runs one frame, so the contact has been handled when it returns, and a probe has to leave
 * a pickup before it can enter it again. The effects land in shared objects instead of the pickup
 * that was hit: coins in the first live coinPicker, lives in relodActive.helth, fuel in the car.
 * The last two tests spawn and remove objects without a probe.
 */
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Level;

public class PickupTests
{
    /// <summary>
    /// Case and spaces count: "font" scores, uses up the can and sets off the bomb, while "FONT" or
    /// "cars " with its trailing space has no effect on the three. "carPng", "pngwave (3)" and
    /// "font" collect here although the crash colliders ignore them.
    /// </summary>
    [Theory]
    [InlineData("cars", true)]
    [InlineData("pngwave (2) 1", true)]
    [InlineData("carPng", true)]
    [InlineData("pngwave (3)", true)]
    [InlineData("font", true)]
    [InlineData("Cars", false)]
    [InlineData("cars ", false)]
    [InlineData("FONT", false)]
    [InlineData("box", false)]
    public void Only_the_five_car_part_names_exactly_collect_coins_and_fuel_and_set_off_bombs(string name, bool car)
    {
        using var rig = LevelRig.Create();
        rig.UntilReleased();
        // Taking fuel brings fuelTime back to about 0, so it starts far from that: below 1 means
        // the can was taken, around 50 that it was ignored.
        rig.Car.fuelTime = 50f;
        var probe = rig.Probe(name);

        rig.Enter(probe, LevelRig.CoinA);
        Assert.Equal(car ? 1 : 0, rig.Coins);
        rig.Enter(probe, LevelRig.Fuel);
        Assert.Equal(car, rig.Car.fuelTime < 1f);
        Assert.Equal(car, rig.Car.isFuelfill);
        Assert.Equal(car, rig.Pickup(LevelRig.Fuel) is null);
        rig.Enter(probe, LevelRig.Bomb);
        // The level starts with 3 lives and a bomb takes them together, so the outcome is 0 or 3.
        Assert.Equal(car ? 0f : 3f, rig.Lives.helth);
        // Unlike the can, the bomb stays in place after going off, so the lookup still finds it.
        Assert.Equal(car, rig.Pickup(LevelRig.Bomb)!.GetComponent<BOMB>()!.bombpati!.IsPlaying);
    }

    [Fact]
    public void Coins_count_on_the_first_live_coin_and_each_entry_counts_until_the_coin_goes()
    {
        using var rig = LevelRig.Create();
        rig.UntilReleased();
        var holder = rig.Level.First<coinPicker>();
        var body = rig.Probe("cars");
        var wheel = rig.Probe("font");

        // The switches' coin holds the count, not the coins that are hit.
        rig.Enter(body, LevelRig.CoinB);
        rig.Enter(wheel, LevelRig.CoinB);
        rig.Leave(body);
        rig.Enter(body, LevelRig.CoinB);
        // Body, wheel and body again make three entries. They fit into four frames, well under the
        // 0.4 s after which a collected coin disappears.
        Assert.Equal(3, holder.money);
        var coinB = rig.Pickup(LevelRig.CoinB)!.GetComponent<coinPicker>()!;
        Assert.Equal(0, coinB.money);
        Assert.Equal(rig.Coins, holder.money);
        Assert.True(coinB.parti!.IsPlaying);
        var sound = rig.Level.First<cashSondController>().sound!;
        Assert.True(sound.IsPlaying);
        Assert.Equal("coin", sound.Clip!.Name);
    }

    [Fact]
    public void A_collected_coin_goes_after_four_tenths_of_a_second_of_game_time_and_not_while_time_stands_still()
    {
        using var rig = LevelRig.Create();
        rig.UntilReleased();
        var probe = rig.Probe("cars");
        rig.Enter(probe, LevelRig.CoinA);
        Assert.NotNull(rig.Pickup(LevelRig.CoinA));

        rig.Runtime.Time.TimeScale = 0f;
        rig.Pause.puesed();
        // At 1/60 s a frame this is about 1.7 s, four times the coin's delay, so a delay that
        // ignored the time scale would have run out.
        rig.Frames(100);
        Assert.NotNull(rig.Pickup(LevelRig.CoinA));

        rig.Level.First<panelCreator>().resume();
        // The resume is carried out during its frame, which still ran at time scale 0; 24 frames of 1/60 s then
        // reach 0.4 s after the contact.
        rig.Frames(24);
        // One of the 24 frames went to the resume, so 23/60 s, about 0.38 s, have passed since the
        // contact. The next frame makes it 24/60 = 0.4 s and the coin goes.
        Assert.NotNull(rig.Pickup(LevelRig.CoinA));
        rig.Frames(1);
        Assert.Null(rig.Pickup(LevelRig.CoinA));
        // The count outlives the coin because another object holds it.
        Assert.Equal(1, rig.Coins);
    }

    [Fact]
    public void A_coin_sound_that_still_plays_gets_the_new_clip_but_is_not_started_over()
    {
        using var rig = LevelRig.Create();
        var player = rig.Level.First<cashSondController>();
        player.cashsonds = rig.Runtime.Assets.Get<AudioClip>("explosion");
        player.playAudio();
        rig.Frames(10);
        double at = player.sound!.PlaybackSeconds;
        Assert.True(at > 0);

        var probe = rig.Probe("cars");
        rig.Enter(probe, LevelRig.CoinA);
        Assert.Equal("coin", player.sound.Clip!.Name);
        // Had the sound been started over, its position would have dropped back to near zero,
        // below the one noted before the contact.
        Assert.True(player.sound.PlaybackSeconds > at);
    }

    [Fact]
    public void A_bombs_bang_is_a_main_sound_and_stays_silent_with_main_sounds_off()
    {
        var settings = SaveFiles.FirstRunSettings();
        // Has to be set before Create, which writes the settings out for the level to load.
        settings.mainOn = false;
        using var rig = LevelRig.Create(settings: settings);
        rig.UntilReleased();
        var bomb = rig.Pickup(LevelRig.Bomb)!.GetComponent<BOMB>()!;

        rig.Enter(rig.Probe("cars"), LevelRig.Bomb);
        // The bang is heard a frame after the contact, as the test with sound on shows, so
        // checking for silence any earlier would prove nothing.
        rig.Frames(1);
        Assert.True(bomb.bombpati!.IsPlaying);
        Assert.Equal(0f, rig.Lives.helth);
        Assert.False(bomb.GameObject.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_bomb_takes_every_life_once_per_explosion_and_anything_else_stops_it()
    {
        using var rig = LevelRig.Create();
        rig.UntilReleased();
        var bomb = rig.Pickup(LevelRig.Bomb)!.GetComponent<BOMB>()!;
        var body = rig.Probe("cars");
        var wheel = rig.Probe("pngwave (3)");
        var box = rig.Probe("box");
        var bang = bomb.GameObject.GetComponent<AudioSource>()!;

        rig.Enter(body, LevelRig.Bomb);
        Assert.Equal(0f, rig.Lives.helth);
        Assert.True(bomb.bombpati!.IsPlaying);
        rig.Frames(1);
        Assert.True(bang.IsPlaying);

        // While it plays, another car part changes nothing.
        rig.Lives.helth = 2f;
        // The lives were raised to 2 by hand so that a second loss would show; they stay at 2
        // because the effect is still playing.
        rig.Enter(wheel, LevelRig.Bomb);
        Assert.Equal(2f, rig.Lives.helth);

        // Something else stops it; the next car part sets it off again.
        rig.Enter(box, LevelRig.Bomb);
        Assert.False(bomb.bombpati.IsPlaying);
        // The wheel is still inside the bomb, and a contact that goes on does not begin again, so
        // it has to leave before it can set the bomb off.
        rig.Leave(wheel);
        rig.Enter(wheel, LevelRig.Bomb);
        Assert.Equal(0f, rig.Lives.helth);
        Assert.NotNull(rig.Pickup(LevelRig.Bomb));

        // Once the explosion has died out by itself, the next car part sets it off again.
        rig.Leave(wheel);
        // 150 frames are 2.5 s of game time, enough for the effect to end without being stopped.
        rig.Frames(150);
        Assert.False(bomb.bombpati.IsPlaying);
        rig.Lives.helth = 2f;
        rig.Enter(wheel, LevelRig.Bomb);
        Assert.Equal(0f, rig.Lives.helth);
        Assert.True(bomb.bombpati.IsPlaying);
    }

    [Fact]
    public void The_dashboard_and_the_level_result_read_the_same_coin_count_the_first_coins()
    {
        using var rig = LevelRig.Create();
        rig.UntilReleased();
        lavelSavingProcedure.saver(new LAVELsAVER { isStarted = true });
        rig.Enter(rig.Probe("cars"), LevelRig.CoinA);
        // A coin further on holds a count of its own; neither the dashboard nor the result looks at it.
        rig.Pickup(LevelRig.CoinB)!.GetComponent<coinPicker>()!.money = 40;
        rig.Frames(1);

        Assert.Equal("1", rig.Level.First<miterControll>().score!.Value);
        new NEXTlEVALSCRIPT(rig.Runtime).buckButton(false);
        // levelNumber carries the coin count. The one coin hit gives 1; reading the further coin
        // would give 40, and adding them up 41.
        Assert.Equal(1, levelDataReder.dataLevel()!.levelNumber);
    }

    [Fact]
    public void An_effect_spawned_twice_within_two_seconds_leaves_the_first_copy_behind()
    {
        // The sparkle is an inactive template. The spawner makes active copies of it at
        // particlePosi, and Latest gives the newest one.
        using var rig = LevelRig.Create(extra: """
            object sparkle "sparkle" inactive
              ParticleSystem PlayOnAwake=true
            object spawner "spawner"
              particlecreatorForCoins particle=@sparkle particlePosi=3,4,0
            """);
        var spawner = rig.Level.First<particlecreatorForCoins>();
        spawner.endParticle();
        var first = spawner.Latest!;
        // Half a second, well inside the two seconds a copy is given. The first copy is kept in a
        // variable because Latest moves on to the second.
        rig.Frames(30);
        spawner.endParticle();
        var second = spawner.Latest!;
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(3, 4, 0), first.Transform.Position);

        // Two seconds after the second spawn that copy is gone, while the first, now 150 frames or
        // 2.5 s old, is still there.
        rig.Frames(120);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // At 210 frames, 3.5 s, the first copy still stands, so its removal was not just late.
        rig.Frames(60);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_marked_object_removes_itself_on_request()
    {
        using var rig = LevelRig.Create(extra: "object debris \"debris\"\n  selfDistroiyer");
        var mark = rig.Level.First<selfDistroiyer>();
        mark.selefDestroind();
        // The mark is set during the call itself; the object's removal is checked a frame later.
        Assert.Equal("distroind", mark.isBlast);
        rig.Frames(1);
        Assert.True(mark.GameObject.IsDestroyed);
    }
}
