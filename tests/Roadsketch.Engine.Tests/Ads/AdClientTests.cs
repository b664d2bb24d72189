/*
 * Runs a Runtime frame by frame and checks what a game sees of its interstitials, rewarded clips
 * and banners. NewGame builds the game with an ad client configured from Settings and a Finger for
 * input; Frames and Click then advance time, which is what completes loads and plays clips. At
 * 1/60 s a frame the half second of loading is 30 frames, so the tests run 31 before they expect
 * an ad. Clip events are raised off the frame loop: a test calls WaitForEvents first and then runs
 * one more frame before it counts them.
 */
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Ads;

public class AdClientTests
{
    /// <summary>
    /// The 0.5 is the load time (30 frames) and the 2.0 the clip's length (120 frames). The frame
    /// counts in the tests rest on both, so changing either means recounting them.
    /// </summary>
    private static readonly AdSettings Settings = new("app", "unit/banner", "unit/card", "unit/clip", 0.5, 2.0,
        [new HouseCreative("car", "Red car", new Color(200, 40, 40)), new HouseCreative("tip", "A tip", new Color(40, 40, 200))]);

    /// <summary>
    /// A test sets the fields, and the next frame's Poll hands them to the engine as pointer and
    /// back key.
    /// </summary>
    private sealed class Finger : IInputSource
    {
        public Vector2 At;
        public bool Held;
        public bool Escape;
        public void Poll(InputState input, int frame)
        {
            input.SetPointer(At, Held);
            if (Escape) input.PressKey(KeyCode.Escape);
            // Clearing the flag makes one setting press the key in one frame only.
            Escape = false;
        }
    }

    private sealed class Listener : Behaviour
    {
        public int Rewards;
        public int Closes;
        /// <summary>
        /// Kept so that a test can prove the handler ran on the frame loop, not on the thread that
        /// raised the event.
        /// </summary>
        public int HandlerThread;
        public void Reward(object? sender, EventArgs e) { Rewards++; HandlerThread = Environment.CurrentManagedThreadId; }
        public void Close(object? sender, EventArgs e) => Closes++;
    }

    private static (Runtime Runtime, Finger Finger) NewGame(string appId = "app")
    {
        var finger = new Finger();
        var rt = new Runtime(new CodeSceneSource().Add(0, "empty", (_, _) => { }).Add(1, "other", (_, _) => { }))
        {
            InputSource = finger,
        };
        rt.Ads.Configure(Settings);
        rt.Ads.Initialize(appId);
        rt.Scenes.LoadScene(0);
        // LoadScene only asks for the scene; ending the frame carries it out, so tests start with
        // scene 0 in place.
        rt.EndFrame();
        return (rt, finger);
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Frame();
    }

    /// <summary>
    /// Input is polled once a frame, so the press and the release need a frame each to be seen as a
    /// click. Ad time moves on by those two frames as well.
    /// </summary>
    private static void Click(Runtime rt, Finger finger, Vector2 at)
    {
        finger.At = at;
        finger.Held = true;
        rt.Frame();
        finger.Held = false;
        rt.Frame();
    }

    [Fact]
    public void An_interstitial_loads_after_the_load_time_and_only_for_its_own_unit_and_application()
    {
        var (rt, _) = NewGame();
        var card = rt.Ads.CreateInterstitial("unit/card");
        var stranger = rt.Ads.CreateInterstitial("unit/elsewhere");
        card.LoadAd(new AdRequest.Builder().Build());
        stranger.LoadAd(new AdRequest.Builder().Build());
        // The load is due at frame 30; looking at 29 and 31 leaves a frame on either side for
        // rounding in the summed time.
        Frames(rt, 29);
        Assert.False(card.IsLoaded());
        Frames(rt, 2);
        Assert.True(card.IsLoaded());
        Assert.False(stranger.IsLoaded());

        // A wrong application identifier does not throw: after twice the load time the ad is still
        // not loaded, and the log gives the reason.
        var (other, _) = NewGame(appId: "someone-else");
        var theirs = other.Ads.CreateInterstitial("unit/card");
        theirs.LoadAd(new AdRequest.Builder().Build());
        Frames(other, 60);
        Assert.False(theirs.IsLoaded());
        Assert.Contains(other.Log.Recent, l => l.Contains("not this game's application identifier"));
    }

    [Fact]
    public void A_shown_interstitial_covers_the_screen_takes_the_pointer_and_closes_with_its_button_or_the_back_key()
    {
        var (rt, finger) = NewGame();
        var card = rt.Ads.CreateInterstitial("unit/card");
        card.LoadAd(new AdRequest.Builder().Build());
        card.Show();
        Assert.Null(rt.Ads.Cover);
        Frames(rt, 31);
        card.Show();
        Assert.Same(card, rt.Ads.Cover);
        // Showing uses up the loaded ad, which is why LoadAd is called again before the second
        // Show below.
        Assert.False(card.IsLoaded());

        // The game under it sees no pointer at all, not even a press.
        finger.At = new Vector2(100, 100);
        finger.Held = true;
        rt.Frame();
        Assert.False(rt.Input.PointerHeld);
        Assert.False(rt.Input.PointerPressed);
        finger.Held = false;
        rt.Frame();
        Assert.Same(card, rt.Ads.Cover);

        // A press that starts elsewhere and ends on the close button does not close it; a click on it does.
        var close = rt.Ads.Overlay.CloseCenter;
        finger.Held = true;
        rt.Frame();
        finger.At = close;
        rt.Frame();
        finger.Held = false;
        rt.Frame();
        Assert.Same(card, rt.Ads.Cover);
        Click(rt, finger, close);
        Assert.Null(rt.Ads.Cover);
        // The release that closed the card belongs to the ad. The cover is already gone in this
        // frame, yet the game must not see the release, or it would act on a click meant for the
        // card; the same holds for Escape below.
        Assert.False(rt.Input.PointerReleased);

        card.LoadAd(new AdRequest.Builder().Build());
        Frames(rt, 31);
        card.Show();
        finger.Escape = true;
        rt.Frame();
        Assert.Null(rt.Ads.Cover);
        Assert.False(rt.Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void The_clip_rewards_only_when_watched_to_the_end_and_its_events_reach_the_game_on_the_next_frame()
    {
        var (rt, finger) = NewGame();
        var listener = rt.CreateObject("listener").AddComponent<Listener>();
        var video = rt.Ads.RewardedVideo;
        video.OnAdRewarded += FrameLoopHandler.For(listener, listener.Reward);
        video.OnAdClosed += FrameLoopHandler.For(listener, listener.Close);

        // Closed early: the closed event only.
        video.LoadAd(new AdRequest.Builder().Build(), "unit/clip");
        Frames(rt, 31);
        video.Show();
        // Sixty frames are 1 s of the 2 s clip, so this close comes half way and earns no reward.
        Frames(rt, 60);
        Click(rt, finger, rt.Ads.Overlay.CloseCenter);
        Assert.True(rt.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, listener.Closes);
        rt.Frame();
        Assert.Equal((0, 1), (listener.Rewards, listener.Closes));

        // Watched to the end (2 s of frames): the reward, raised on another thread, handled on the frame loop.
        video.LoadAd(new AdRequest.Builder().Build(), "unit/clip");
        Frames(rt, 31);
        video.Show();
        // The clip needs 120 frames; after 119 it is one short, and the next frame finishes it.
        Frames(rt, 119);
        Assert.False(video.Finished);
        rt.Frame();
        Assert.True(video.Finished);
        Assert.Equal(1f, video.Progress);
        Assert.True(rt.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, listener.Rewards);
        int loopThread = Environment.CurrentManagedThreadId;
        rt.Frame();
        Assert.Equal(1, listener.Rewards);
        Assert.Equal(loopThread, listener.HandlerThread);
        Click(rt, finger, rt.Ads.Overlay.CloseCenter);
        rt.Frame();
        Assert.Equal((1, 2), (listener.Rewards, listener.Closes));
    }

    [Fact]
    public void A_handler_whose_component_has_gone_with_its_scene_is_not_called()
    {
        var (rt, finger) = NewGame();
        var listener = rt.CreateObject("listener").AddComponent<Listener>();
        var video = rt.Ads.RewardedVideo;
        video.OnAdClosed += FrameLoopHandler.For(listener, listener.Close);
        video.LoadAd(new AdRequest.Builder().Build(), "unit/clip");
        Frames(rt, 31);
        video.Show();
        // The clip is closed while the listener still lives, and the scene change then destroys
        // the listener before a frame has run the handler. FrameLoopHandler has to notice that its
        // owner is gone.
        Click(rt, finger, rt.Ads.Overlay.CloseCenter);
        rt.Scenes.LoadScene(1);
        rt.EndFrame();
        Assert.True(rt.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        rt.Frame();
        Assert.True(listener.IsDestroyed);
        Assert.Equal(0, listener.Closes);
    }

    [Fact]
    public void A_banner_shows_once_loaded_hides_and_once_destroyed_is_gone_from_the_client()
    {
        var (rt, finger) = NewGame();
        var banner = rt.Ads.CreateBanner("unit/banner", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        // A Show before the load is done is remembered: no second call follows, yet the banner is
        // visible once loaded.
        banner.Show();
        Assert.False(banner.IsVisible);
        Frames(rt, 31);
        Assert.True(banner.IsVisible);
        var (min, max) = banner.ScreenRect(1280, 720);
        // Y counts from the top edge, so a top banner spans 0 to 75, and the point (640, 400) used
        // below lies clear of it.
        Assert.Equal((0f, 75f), (min.Y, max.Y));
        Assert.Equal(480f, max.X - min.X);

        // A press on the banner is not the game's; one beside it is.
        Click(rt, finger, (min + max) / 2);
        finger.At = (min + max) / 2;
        finger.Held = true;
        rt.Frame();
        Assert.False(rt.Input.PointerHeld);
        finger.Held = false;
        rt.Frame();
        finger.At = new Vector2(640, 400);
        finger.Held = true;
        rt.Frame();
        Assert.True(rt.Input.PointerPressed);

        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Destroy();
        Assert.Empty(rt.Ads.Banners);
        // Show after Destroy must neither throw nor bring the banner back.
        banner.Show();
        Assert.False(banner.IsVisible);
    }
}
