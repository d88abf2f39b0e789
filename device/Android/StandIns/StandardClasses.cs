namespace Device.Android.StandIns;

/// <summary>The native classes every device has: the platform's own and the publisher's libraries packed with the game.</summary>
public static class StandardClasses
{
    public static void RegisterAll(NativeClassRegistry registry)
    {
        registry.Register(LocaleStandIn.JavaClass, d => new LocaleStandIn(d));
        registry.Register(BundleStandIn.JavaClass, d => new BundleStandIn(d));
        registry.Register(IntentStandIn.JavaClass, d => new IntentStandIn(d));
        registry.Register(ActivityStandIn.JavaClass, d => new ActivityStandIn(d));
        registry.Register(DeviceUtilityStandIn.JavaClass, d => new DeviceUtilityStandIn(d));
        registry.Register(PrivacyPopupStandIn.JavaClass, d => new PrivacyPopupStandIn(d));
        registry.Register(RemoteConfigBridgeStandIn.JavaClass, d => new RemoteConfigBridgeStandIn(d));
        registry.Register(WebViewBannerStandIn.JavaClass, d => new WebViewBannerStandIn(d));
        // The full-screen ad check finds this class and the rewarded one through the registry by
        // name; if either were left out, its ads would count as not open.
        registry.Register(WebViewInterstitialStandIn.JavaClass, d => new WebViewInterstitialStandIn(d));
        registry.Register(WebViewRewardedStandIn.JavaClass, d => new WebViewRewardedStandIn(d));
        registry.Register(DisplayMetricsStandIn.JavaClass, d => new DisplayMetricsStandIn(d));
        registry.Register(AnalyticsStandIn.JavaClass, d => new AnalyticsStandIn(d));
        registry.Register(HuaweiAdsStandIn.JavaClass, d => new HuaweiAdsStandIn(d));
        registry.Register(FacebookAdSettingsStandIn.JavaClass, d => new FacebookAdSettingsStandIn(d));
        registry.Register(CrashlyticsStandIn.JavaClass, d => new CrashlyticsStandIn(d));
        registry.Register(MessagingStandIn.JavaClass, d => new MessagingStandIn(d));
    }
}
