using Device.Ads.Facebook;
using Device.Android;
using Device.Android.StandIns;

namespace Device.Tests.Ads;

public class FacebookPluginTests
{
    [Fact]
    public void Init_CompletesAtTheNextFrame_Once_AndTheSettingsCallsAreKept()
    {
        var world = new AdWorld();
        var facebook = FacebookPlugin.For(world.Engine);
        var completed = 0;

        // The only false among these arguments is the one Settings.Xfbml is compared with below.
        facebook.Init("1234", null, true, true, true, false, true, null, "en_US", null, () => completed++);
        facebook.Init("1234", null, true, true, true, false, true, null, "en_US", null, () => completed++);
        Assert.False(facebook.IsInitialized);
        world.Engine.RunFrames(2);
        facebook.SetDataProcessingOptions([]);
        facebook.SetAdvertiserTrackingEnabled(false);
        // This call goes through the native bridge to the Java class, apart from the plug-in's own
        // SetDataProcessingOptions.
        using (var adSettings = new NativeClass(world.Fixture.Device, FacebookAdSettingsStandIn.JavaClass))
            adSettings.CallStatic("setDataProcessingOptions", Array.Empty<string>(), 0, 0);

        Assert.True(facebook.IsInitialized);
        Assert.Equal(1, completed);
        Assert.Equal(("1234", "en_US", false), (facebook.Settings!.AppId, facebook.Settings.Locale, facebook.Settings.Xfbml));
        Assert.Equal((true, false), (facebook.DataProcessingOptions!.Count == 0, facebook.AdvertiserTrackingEnabled));
        var audience = world.Fixture.Device.Classes.Get<FacebookAdSettingsStandIn>(FacebookAdSettingsStandIn.JavaClass);
        // Empty options and zeros are the values sent, so IsSet is what shows that the call
        // arrived.
        Assert.True(audience.IsSet && audience.Options.Count == 0 && audience.Country == 0 && audience.State == 0);
        // Both calls are logged, though completion was reported once.
        Assert.Equal(2, world.Fixture.Device.Calls.To(FacebookPlugin.CallLogName, "Init").Count);
    }
}
