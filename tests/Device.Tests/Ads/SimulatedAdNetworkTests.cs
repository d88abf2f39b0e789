/*
 * Tests the simulated ad network itself: how ads load, expire, open, pay, fail and close, how
 * banners are laid out, and how a policy file is checked. A test gives an AdWorld a policy, loads
 * ads with a RecordingListener, advances simulated time and compares the lines heard, such as
 * "loaded #1", where the number counts loads in order. Listeners are told as the clock runs, so a
 * short Run comes between an action and the comparison. In a world with a person the ad is ended
 * by clicks on its screen; otherwise a simulated viewer acts as the policy says.
 */
using Device.Ads;
using Device.Ads.Screens;
using Platform.Hosting;

namespace Device.Tests.Ads;

public class SimulatedAdNetworkTests
{
    [Theory]
    [InlineData(1.0, "loaded #1")]
    [InlineData(0.0, "load failed #1 204")]
    public void Load_IsAnsweredAfterTheLatency_FilledOrNot_AsTheFillRateSays(double fillRate, string answer)
    {
        var world = new AdWorld(Policies.With(new AdFormatPolicy { FillRate = fillRate, LoadLatencySeconds = 1.5 }));
        var listener = new RecordingListener();

        var ad = world.Network.Load(AdFormat.Interstitial, "unit-1", listener);
        // The two steps bracket the latency of 1.5 s: silence at 1.4 s, exactly one answer by 1.6
        // s.
        world.Run(1.4);
        Assert.Empty(listener.Heard);
        world.Run(0.2);

        Assert.Equal([answer], listener.Heard);
        Assert.Equal(fillRate == 1 ? SimulatedAdState.Loaded : SimulatedAdState.LoadFailed, ad.State);
    }

    [Fact]
    public void Fills_AndNetworks_RepeatForTheSameSeed_AndFollowTheirChances()
    {
        // With a fill rate of 0.5, half of the 200 loads should fill, and the weights 3 and 1
        // should give AppLovin about three fills in four.
        var policy = Policies.With(new AdFormatPolicy { FillRate = 0.5, LoadLatencySeconds = 0 }) with
        {
            Seed = 99,
            Networks = [new AdSource("AppLovin", 3), new AdSource("Pangle", 1)],
        };
        // Each call builds a new world, so the random sequence starts again from the seed; a
        // shared world would continue it and the two lists would differ.
        List<string> Outcomes()
        {
            var world = new AdWorld(policy);
            // ToList starts the loads now. Left lazy, they would start only when the result is
            // read, after the clock has run.
            var ads = Enumerable.Range(0, 200).Select(i => world.Network.Load(AdFormat.Rewarded, "unit", new RecordingListener())).ToList();
            world.Run(0.1);
            return ads.Select(a => $"{a.State} {a.NetworkName}").ToList();
        }

        var first = Outcomes();

        Assert.Equal(first, Outcomes());
        var filled = first.Where(o => o.StartsWith("Loaded", StringComparison.Ordinal)).ToList();
        // About 100 fills are expected, and 70 to 130 leaves room for chance. Of 100 fills,
        // AppLovin must then have 50 to 99, which also proves that Pangle got at least one.
        Assert.InRange(filled.Count, 70, 130);
        Assert.InRange(filled.Count(o => o.EndsWith("AppLovin", StringComparison.Ordinal)), filled.Count / 2, filled.Count - 1);
    }

    [Fact]
    public void LoadedAd_ExpiresAfterItsExpiry_AndThenFailsToShow()
    {
        var world = new AdWorld(Policies.With(new AdFormatPolicy { LoadLatencySeconds = 1, ExpirySeconds = 10 }));
        var listener = new RecordingListener();
        var ad = world.Network.Load(AdFormat.Interstitial, "unit", listener);
        // Expiry counts from the load, not from the request: loaded at 1 s plus 10 s is 11 s. At
        // 10.5 s the ad still lives, at 11.5 s it is gone.
        world.Run(10.5);
        Assert.Equal(["loaded #1"], listener.Heard);

        world.Run(1);
        // A refused show is told twice: by the false returned here and by a failure with code 510
        // to the listener.
        Assert.False(world.Network.Show(ad, "after_expiry"));
        world.Run(0.1);

        Assert.Equal(["loaded #1", "expired #1", "show failed #1 510"], listener.Heard);
    }

    [Fact]
    public void ShowFailure_EndsTheShowBeforeItOpens_AndNoSecondFullScreenAdOpensOverAFirst()
    {
        // Only rewarded ads are made to fail; the interstitials keep the sure policy, and the 1.1
        // s below cover their load time.
        var world = new AdWorld(Policies.Sure with { Rewarded = new AdFormatPolicy { ShowFailureRate = 1, LoadLatencySeconds = 0 } });
        var began = 0;
        world.Network.FullScreenAdBegan += _ => began++;
        var listener = new RecordingListener();
        var video = world.Network.Load(AdFormat.Rewarded, "video", listener);
        var first = world.Network.Load(AdFormat.Interstitial, "inter", listener);
        var second = world.Network.Load(AdFormat.Interstitial, "inter", listener);
        world.Run(1.1);

        // The order matters. The failed video must leave the screen free, or the first
        // interstitial could not open; the second is then refused because the first is open.
        Assert.False(world.Network.Show(video, "coins"));
        Assert.True(world.Network.Show(first, "level_end"));
        Assert.False(world.Network.Show(second, "level_end"));
        world.Run(0.1);

        Assert.Equal(["show failed #1 520", "show failed #3 521"], listener.Heard.Where(h => h.StartsWith("show failed", StringComparison.Ordinal)));
        // Neither failure may raise FullScreenAdBegan, since whoever pauses the game on it would
        // wait for an end that never comes.
        Assert.Equal(1, began);
        // The refused ad was not used up: it stays loaded.
        Assert.Equal(SimulatedAdState.Loaded, second.State);
    }

    [Fact]
    public void Interstitial_OpensPaused_Muted_Paid_Clicked_AndClosesNoEarlierThanItsCloseButton()
    {
        // The viewer wants to close after 1 s, but the close button only comes after 3 s.
        var world = new AdWorld();
        var muted = new List<bool>();
        // The callback gets true when the ad opens and false when it ends, which the list compared
        // below records.
        FullScreenAdPause.Attach(world.Engine, muted.Add);
        // The start value of -1 makes the range check fail if the end is never announced.
        var ended = -1.0;
        world.Network.FullScreenAdEnded += _ => ended = world.Now;
        var listener = new RecordingListener();
        var ad = world.Network.Load(AdFormat.Interstitial, "inter-unit", listener);
        world.Run(1.1);

        Assert.True(world.Network.Show(ad, "level_end"));
        var opened = world.Now;
        Assert.Equal(0f, world.Engine.Time.TimeScale);
        // The time scale changes while the ad is open. Its end must leave 0.4 in place rather than
        // put back the scale from before the ad.
        world.Engine.Time.TimeScale = 0.4f;
        world.RunUntil(() => world.Network.FullScreenAd is null);

        // The close waits for the button at 3 s although the viewer wanted it at 1 s; the 0.1 s on
        // top allows for whole frames.
        Assert.InRange(ended - opened, 3, 3.1);
        Assert.Equal(0.4f, world.Engine.Time.TimeScale);
        Assert.Equal([true, false], muted);
        world.Run(0.1);
        Assert.Equal(["loaded #1", "shown #1", "impression #1", "clicked #1", "closed #1"], listener.Heard);
        var impression = Assert.Single(listener.Impressions);
        Assert.Equal((AdFormat.Interstitial, "inter-unit", "Vungle", "level_end", 0.01, "USD"),
            (impression.Format, impression.AdUnitId, impression.NetworkName, impression.Placement, impression.Revenue, impression.Currency));
    }

    /// <summary>
    /// Rewarding at 6 s or at 1 s gives the same lines: one reward, then the close. A skip closes
    /// without a reward, and a failure ends with code 522 in place of "closed".
    /// </summary>
    [Theory]
    [InlineData(AdViewerOutcome.Reward, 6.0, new[] { "shown #1", "impression #1", "rewarded #1 1 Coins", "closed #1" })]
    [InlineData(AdViewerOutcome.Reward, 1.0, new[] { "shown #1", "impression #1", "rewarded #1 1 Coins", "closed #1" })]
    [InlineData(AdViewerOutcome.Skip, 2.0, new[] { "shown #1", "impression #1", "closed #1" })]
    [InlineData(AdViewerOutcome.Fail, 2.0, new[] { "shown #1", "impression #1", "show failed #1 522" })]
    public void RewardedVideo_EndsExactlyOnce_AsTheViewerDoes(AdViewerOutcome outcome, double atSeconds, string[] heard)
    {
        var world = new AdWorld(Policies.Viewer(Policies.Sure.Headless.Interstitial, new AdViewerAction(outcome, atSeconds)));
        var listener = new RecordingListener();
        var ad = world.Network.Load(AdFormat.Rewarded, "video", listener);
        world.Run(1.1);
        world.Network.Show(ad, "coins");

        world.RunUntil(() => world.Network.FullScreenAd is null);
        // Two seconds more after the end would bring out a second close, reward or failure.
        world.Run(2);

        // Skips "loaded #1", which is the same in each case.
        Assert.Equal(heard, listener.Heard.Skip(1));
        Assert.Equal(SimulatedAdState.Finished, ad.State);
    }

    /// <summary>A person's world in which a rewarded video has just opened.</summary>
    private static (AdWorld World, RecordingListener Listener, RewardedAdScreen Screen) PersonWatchingAVideo()
    {
        var world = new AdWorld(person: true);
        var listener = new RecordingListener();
        var ad = world.Network.Load(AdFormat.Rewarded, "video", listener);
        world.Run(1.1);
        world.Network.Show(ad, "coins");
        // The cast holds because a rewarded ad opens a RewardedAdScreen, and that screen exists as
        // soon as Show returns.
        return (world, listener, (RewardedAdScreen)world.Network.FullScreenScreen!);
    }

    [Fact]
    public void Person_SeesTheCountdown_AndTheRewardNotice_AndClosesTheVideo()
    {
        var (world, listener, screen) = PersonWatchingAVideo();
        world.Run(0.1);
        // The countdown rounds up: 4.9 s left reads as 5, and after 2.2 s the remaining 2.8 s read
        // as 3.
        Assert.Equal("Reward in 5 s", screen.CountdownText);
        world.Run(2.1);
        Assert.Equal("Reward in 3 s", screen.CountdownText);
        Assert.False(screen.CloseButton!.SceneObject.ActiveSelf);

        // Now 5.2 s have passed, just beyond the countdown, so the reward is earned and the close
        // button can be clicked.
        world.Run(3);
        Assert.True(screen.IsRewardNoticeShown);
        Assert.Contains(screen.Labels, l => l.Text == "Reward earned!" && l.SceneObject.ActiveInHierarchy);
        world.Click(screen.CloseButton);
        world.Run(0.1);

        Assert.Equal(["loaded #1", "shown #1", "impression #1", "rewarded #1 1 Coins", "closed #1"], listener.Heard);
    }

    [Fact]
    public void Person_SkipsTheVideo_ForfeitingTheReward_WhileTheGameGetsNoPress()
    {
        var (world, listener, screen) = PersonWatchingAVideo();
        world.Run(1);

        var skip = screen.SkipButton!.GetScreenRect();
        // Press and release are queued apart, so the frames between them can show what the game
        // sees while the pointer is down.
        world.Fixture.Input.Enqueue(i => i.SetPointer(new(skip.X + 5, skip.Y + 5), held: true));
        world.Engine.RunFrames(2);
        // The scripted pointer is down on the skip button, yet the engine's input reports none:
        // the ad keeps the press from the game.
        Assert.False(world.Engine.Input.PointerHeld);
        world.Fixture.Input.Enqueue(i => i.SetPointer(new(skip.X + 5, skip.Y + 5), held: false));
        world.Engine.RunFrames(3);

        Assert.Null(world.Network.FullScreenAd);
        Assert.Equal(["loaded #1", "shown #1", "impression #1", "closed #1"], listener.Heard);
        // The modal input source must go with the ad, or the game would stay cut off from presses.
        Assert.IsNotType<Device.Android.Popups.ModalInputSource>(world.Engine.Input.Source);
    }

    [Fact]
    public void Banner_SitsAtTheBottomCentre_HalfTheWindowWide_PaysOnce_AndIsClickable()
    {
        var world = new AdWorld(person: true);
        var listener = new RecordingListener();
        var banner = world.Network.Load(AdFormat.Banner, "banner-unit", listener);
        world.Run(1.1);

        world.Network.DisplayBanner(banner);
        world.Run(0.1);
        var view = world.Network.Banners[banner];
        var rect = view.Button!.GetScreenRect();
        // The numbers describe a window of 1280 by 720: 640 is half the width, 320 remains on each
        // side, and 620 plus 100 reaches the bottom edge.
        Assert.Equal((320f, 620f, 640f, 100f), (rect.X, rect.Y, rect.Width, rect.Height));
        world.Click(view.Button);
        world.Network.HideBanner(banner);
        world.Run(0.1);
        Assert.False(view.SceneObject.ActiveInHierarchy);
        world.Network.DisplayBanner(banner);
        world.Run(0.1);

        // Showing the banner again is reported again, but the impression, and with it the revenue,
        // comes once per loaded banner.
        Assert.Equal(["loaded #1", "shown #1", "impression #1", "clicked #1", "shown #1"], listener.Heard);
    }

    [Fact]
    public void PackedPolicy_IsValid_AndBadFieldsAreNamed()
    {
        var packed = AdNetworkPolicy.Load(Path.Combine(AppContext.BaseDirectory, "Packed", "Ads", "network.json"));
        Assert.Null(packed.Problem());
        Assert.True(packed.Networks.Count > 1);

        // Each row breaks one field and gives the path the error must name. Among them are a
        // misspelt case ("fillrate"), sections set to null, and an outcome that exists for videos
        // but not for interstitials.
        foreach (var (json, field) in new[]
        {
            ("""{ "interstitial": { "fillRate": 1.5 } }""", "interstitial.fillRate"),
            ("""{ "networks": [] }""", "networks"),
            ("""{ "banner": { "loadLatencySeconds": -1 } }""", "banner.loadLatencySeconds"),
            ("""{ "rewarded": { "revenue": "lots" } }""", "rewarded.revenue"),
            ("""{ "headless": { "interstitial": { "outcome": "reward", "atSeconds": 1 } } }""", "headless.interstitial.outcome"),
            ("""{ "fillrate": 1 }""", "fillrate"),
            ("""{ "rewarded": null }""", "rewarded"),
            ("""{ "headless": { "rewarded": null } }""", "headless.rewarded"),
            ("""{ "networks": [null] }""", "networks[0]"),
        })
        {
            var error = Assert.Throws<UsageException>(() => AdNetworkPolicy.Parse(json, "bad.json"));
            // The quotes pin the whole path, so 'networks[0]' would not pass for 'networks'.
            Assert.Contains($"'{field}'", error.Message, StringComparison.Ordinal);
            Assert.StartsWith("Ad network policy 'bad.json':", error.Message, StringComparison.Ordinal);
        }
    }
}
