using Device.Ads;

namespace Device.Android.StandIns;

/// <summary>
/// The publisher's Huawei-ads plug-in, "com.fernhollow.plugins.huawei.ads.HuaweiAds": a singleton
/// from "getInstance" that serves one interstitial, one rewarded video and one banner from the
/// simulated ad network, for the three ad units given to "initialize". It reports by native
/// messages to the scene object named by its class-level <see cref="ReceiverFieldName"/>. In test
/// mode every request fills, and the ads say they are test ads. A banner appears only when shown;
/// loading a banner replaces the one there is.
/// </summary>
public sealed class HuaweiAdsStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.plugins.huawei.ads.HuaweiAds";
    public const string ReceiverFieldName = "CALLBACK_OBJECT_NAME";
    public const string ReceiverObjectName = "HuaweiAdsCallbacks";

    public HuaweiAdsStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Plugin = new Instance(device);
        Method("getInstance", _ => Plugin);
        Field(ReceiverFieldName, () => ReceiverObjectName);
    }

    public Instance Plugin { get; }

    public sealed class Instance : NativeStandIn
    {
        private readonly Listener listener;
        private SimulatedAd? interstitial;
        private SimulatedAd? video;
        private SimulatedAd? banner;

        public Instance(AndroidDevice device)
            : base(device, JavaClass)
        {
            listener = new Listener(this);
            Method("initialize", args =>
            {
                args.Expect(3);
                InterstitialId = args.String(0) ?? "";
                VideoId = args.String(1) ?? "";
                BannerId = args.String(2) ?? "";
                IsInitialized = true;
            });
            Method("setTestMode", args => TestMode = args.Expect(1).Bool(0));
            Method("setConsent", args => Consent = args.Expect(1).Bool(0));
            Method("loadInterstitial", _ => Load(AdFormat.Interstitial, ref interstitial, InterstitialId, "OnInterstitialLoadFailed"));
            Method("isInterstitialLoaded", _ => interstitial is { IsLoaded: true });
            Method("isInterstitialLoading", _ => interstitial is { State: SimulatedAdState.Loading });
            Method("showInterstitial", _ => Show(interstitial, "OnInterstitialFailed"));
            Method("loadRewardedVideo", _ => Load(AdFormat.Rewarded, ref video, VideoId, "OnVideoLoadFailed"));
            Method("isRewardedVideoLoaded", _ => video is { IsLoaded: true });
            Method("isRewardedVideoShown", _ => video is { State: SimulatedAdState.Showing });
            Method("showRewardedVideo", _ => Show(video, "OnVideoFailed"));
            Method("loadBanner", _ =>
            {
                // A new banner request replaces the banner there is, on screen or not.
                if (IsInitialized && banner is { State: not SimulatedAdState.Loading })
                {
                    Network.DestroyBanner(banner);
                    banner = null;
                }
                Load(AdFormat.Banner, ref banner, BannerId, "OnBannerLoadFailed");
            });
            Method("isBannerLoaded", _ => banner is { State: SimulatedAdState.Loaded or SimulatedAdState.Showing });
            Method("showBanner", _ =>
            {
                if (banner is { State: SimulatedAdState.Loaded or SimulatedAdState.Showing })
                    Network.DisplayBanner(banner);
                else
                    Report("OnBannerFailed", AdError.NotReady.ToString());
            });
            Method("hideBanner", _ =>
            {
                if (banner is not { State: SimulatedAdState.Showing })
                    return;
                Network.HideBanner(banner);
                Report("OnBannerClosed", BannerId);
            });
        }

        public bool IsInitialized { get; private set; }

        public bool TestMode { get; private set; }

        /// <summary>The consent last set, or null when none was.</summary>
        public bool? Consent { get; private set; }

        public string InterstitialId { get; private set; } = "";

        public string VideoId { get; private set; } = "";

        public string BannerId { get; private set; } = "";

        private SimulatedAdNetwork Network => SimulatedAdNetwork.For(Device.Engine);

        private void Load(AdFormat format, ref SimulatedAd? slot, string adUnitId, string failure)
        {
            if (!IsInitialized)
            {
                Report(failure, AdError.NotInitialized.ToString());
                return;
            }
            if (slot is { State: SimulatedAdState.Loading or SimulatedAdState.Loaded or SimulatedAdState.Showing })
                return;
            slot = Network.Load(format, adUnitId, listener, alwaysFill: TestMode);
        }

        private void Show(SimulatedAd? ad, string failure)
        {
            if (ad is not { IsLoaded: true })
            {
                Report(failure, AdError.NotReady.ToString());
                return;
            }
            Network.Show(ad, ad.AdUnitId);
        }

        private void Send(string method, string text) => Device.Messages.Send(ReceiverObjectName, method, text);

        /// <summary>A report of the plug-in's own, sent by the same way as the network's, so that it keeps its place among them.</summary>
        private void Report(string method, string text) => Network.Post(() => Send(method, text));

        /// <summary>Turns the network's reports into the plug-in's native messages.</summary>
        private sealed class Listener(Instance plugin) : AdListener
        {
            private readonly HashSet<SimulatedAd> rewarded = new();

            public override void OnLoaded(SimulatedAd ad) => plugin.Send(Prefix(ad) + "LoadSucceeded", ad.AdUnitId);

            public override void OnLoadFailed(SimulatedAd ad, AdError error) => plugin.Send(Prefix(ad) + "LoadFailed", error.ToString());

            public override void OnShown(SimulatedAd ad) => plugin.Send(Prefix(ad) + "Opened", ad.AdUnitId);

            public override void OnShowFailed(SimulatedAd ad, AdError error) => plugin.Send(Prefix(ad) + "Failed", error.ToString());

            public override void OnClicked(SimulatedAd ad) => plugin.Send(Prefix(ad) + "Clicked", ad.AdUnitId);

            public override void OnRewarded(SimulatedAd ad, AdReward reward)
            {
                rewarded.Add(ad);
                plugin.Send("OnVideoFinished", ad.AdUnitId);
                plugin.Send("OnVideoRewarded", $"{reward.Amount} {reward.Label}");
            }

            public override void OnClosed(SimulatedAd ad)
            {
                if (ad.Format == AdFormat.Rewarded && !rewarded.Remove(ad))
                    plugin.Send("OnVideoCancelled", ad.AdUnitId);
                plugin.Send(Prefix(ad) + "Closed", ad.AdUnitId);
            }

            private static string Prefix(SimulatedAd ad) => ad.Format switch
            {
                AdFormat.Interstitial => "OnInterstitial",
                AdFormat.Rewarded => "OnVideo",
                _ => "OnBanner",
            };
        }
    }
}
