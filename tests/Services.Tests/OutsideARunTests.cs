/*
 * Calls the static Pebblo facade while no engine run has been set up, and checks that its
 * operations return without an exception, raise neither event listened to, and answer queries with
 * false or empty text.
 */
using Device.Store;

namespace Services.Tests;

public sealed class OutsideARunTests
{
    [Fact]
    public void OutsideARun_TheFacadeAnswersAsWithNoInstance_AndNeverThrows()
    {
        var listened = 0;
        void Listener() => listened++;

        Pebblo.VideoSuccessEvent += Listener;
        Pebblo.InitializationStartEvent += Listener;
        Pebblo.StartPebblo();
        Pebblo.ShowInterstitial("level_end");
        Pebblo.ShowRewarded("bonus");
        Pebblo.ShowBanner();
        Pebblo.DisableAds(pernament: true);
        Pebblo.SendEvent("level_start");
        Pebblo.TrackPurchase(new Purchase("coins", "coins", ProductType.Consumable, 0.99m, "EUR", "t", ""));
        Pebblo.ShowWifiSettings();
        Pebblo.VideoSuccessEvent -= Listener;

        Assert.Null(Pebblo.Instance);
        Assert.Equal((false, false, false, "", ""),
            (Pebblo.InitializationComplete, Pebblo.IsRewardedReady("bonus"), Pebblo.IsInterstitialReady("level_end"), Pebblo.GetParameter("appId"), Pebblo.GetDeviceRegion()));
        // Both events share one counter, so zero shows that neither was raised.
        Assert.Equal(0, listened);
    }
}
