/*
 * Runs the banner and interstitial components in game scenes and checks their adverts through the
 * runtime's Ads service. Scene 2 is the garage, where both kinds are requested; the tests then
 * step frames to let them load, and change scene or show the advert. FullscreenAdds publishes an
 * instance in the static slot wexon, which outlives both its scene and the game, so tests that
 * load a game clear it first.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Ads;

public class AdComponentTests
{
    // The shipped load time is 1.5 s.
    private const int LoadFrames = 91;

    /// <summary>
    /// The smallest scene that holds the component, so whatever differs from the garage comes from
    /// the build index and not from other objects.
    /// </summary>
    private const string Results = """
        object ads
          FullscreenAdds
        """;

    [Fact]
    public void The_shipped_settings_name_the_identifiers_and_house_adverts()
    {
        var s = AdSettingsFile.Read(Path.Combine(GameLevel.RealContent, GameBoot.AdSettingsFileName));
        // Checks only that the identifiers are present, so their values can change without
        // breaking the test.
        Assert.All(new[] { s.ApplicationId, s.BannerUnit, s.InterstitialUnit, s.RewardedUnit }, id => Assert.NotEmpty(id));
        Assert.Contains(s.Creatives, c => c.Kind == "car");
        Assert.Contains(s.Creatives, c => c.Kind == "tip");
    }

    [Fact]
    public void The_garage_shows_a_banner_until_it_is_hidden_and_releases_it_when_the_scene_goes()
    {
        FullscreenAdds.wexon = null;
        using var game = GameLevel.Load(2);
        var ads = game.Runtime.Ads;
        game.Frames(1);
        Assert.True(ads.IsInitialized);
        var banner = game.First<Adds>().Banner!;
        Assert.Equal((ads.Settings.BannerUnit, AdPosition.Top, AdSize.Banner), (banner.UnitId, banner.Position, banner.Size));
        Assert.True(banner.IsShown);
        // IsShown holds as soon as the banner is asked for, but visibility is checked only once
        // the load time has passed.
        game.Frames(LoadFrames);
        Assert.True(banner.IsVisible);

        game.First<Adds>().bannerViewHidder();
        Assert.False(banner.IsVisible);
        // Hiding only takes the banner off the screen; leaving the scene is what destroys it and
        // empties the service's list.
        game.Runtime.Scenes.LoadScene(3);
        game.Frames(1);
        Assert.True(banner.IsDestroyed);
        Assert.Empty(ads.Banners);
    }

    [Fact]
    public void The_garage_loads_an_interstitial_that_the_results_show_through_the_published_slot()
    {
        FullscreenAdds.wexon = null;
        using var game = GameLevel.Load(2);
        game.Frames(1);
        var garage = game.First<FullscreenAdds>();
        Assert.Same(garage, FullscreenAdds.wexon);
        var first = garage.Interstitial!;
        Assert.Equal(game.Runtime.Ads.Settings.InterstitialUnit, first.UnitId);

        // Still loading: nothing is shown and no new request is made.
        garage.showFullscreenAdds();
        Assert.Null(game.Runtime.Ads.Cover);
        Assert.Same(first, garage.Interstitial);

        game.Frames(LoadFrames);
        Assert.True(first.IsLoaded());
        game.Runtime.Scenes.LoadScene(3);
        game.Frames(1);
        Assert.True(garage.IsDestroyed);

        // From another scene the slot still names the garage's instance, and its advert is still good.
        FullscreenAdds.wexon!.showFullscreenAdds();
        Assert.Same(first, game.Runtime.Ads.Cover);
        // Showing uses up the loaded advert, and the component replaces it with a new request that
        // has not loaded yet. This works even though the garage's instance is already destroyed.
        Assert.NotSame(first, garage.Interstitial);
        Assert.False(garage.Interstitial!.IsLoaded());
    }

    [Fact]
    public void Outside_the_garage_an_instance_only_takes_a_free_slot_and_loads_nothing()
    {
        // Outside the garage an instance takes the slot only when it is free, so one left by an
        // earlier test would make the Same check below fail.
        FullscreenAdds.wexon = null;
        using var game = GameLevel.FromScene(Results, buildIndex: 5);
        game.Frames(1);
        var own = game.First<FullscreenAdds>();
        Assert.Same(own, FullscreenAdds.wexon);
        Assert.Null(own.Interstitial);
        Assert.False(game.Runtime.Ads.IsInitialized);
        // With no interstitial of its own, the call must neither throw nor cover the screen.
        own.showFullscreenAdds();
        Assert.Null(game.Runtime.Ads.Cover);
    }

    [Fact]
    public void A_covering_advert_lists_only_its_close_button_and_a_tap_on_it_closes_the_advert()
    {
        FullscreenAdds.wexon = null;
        using var game = GameLevel.Load(2);
        // The extra frame starts the scene and its request; the rest let the advert load.
        game.Frames(LoadFrames + 1);
        // More than one control is listed beforehand, so the single entry later is the effect of
        // the cover, and the last check shows that the others return.
        Assert.True(UiControls.Collect(game.Runtime).Count > 1);
        game.First<FullscreenAdds>().showFullscreenAdds();
        var only = Assert.Single(UiControls.Collect(game.Runtime));
        Assert.Equal(UiControls.AdCloseLabel, only.Label);
        game.Tap("CLOSE");
        Assert.Null(game.Runtime.Ads.Cover);
        Assert.True(UiControls.Collect(game.Runtime).Count > 1);
    }
}
