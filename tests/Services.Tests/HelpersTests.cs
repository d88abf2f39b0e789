using System.Globalization;
using Device.Android;
using Device.Android.StandIns;
using Services.Helpers;

namespace Services.Tests;

public sealed class HelpersTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private ServicesWorld Start(string profile, string forceHms = "FALSE")
    {
        var plist = $"""<?xml version="1.0" encoding="UTF-8"?><plist version="1.0"><dict><key>FORCE_HMS</key><string>{forceHms}</string></dict></plist>""";
        return new ServicesWorld(publisher.Fresh(), new Dictionary<string, string>
        {
            ["Device/profile.json"] = profile,
            ["Android/AndroidConfiguration.plist"] = plist,
        });
    }

    [Theory]
    [InlineData("com.fernhollow.game.huawei", AndroidUtils.Storefront.HuaweiAppGallery)]
    [InlineData("com.huawei.fernhollow.game", AndroidUtils.Storefront.GooglePlayStore)]
    [InlineData("com.fernhollow.game.huaweix", AndroidUtils.Storefront.GooglePlayStore)]
    public void Storefront_IsHuaweiOnlyForAHuaweiSuffix(string package, AndroidUtils.Storefront storefront)
    {
        using var world = Start($$"""{ "packageName": "{{package}}" }""");

        Assert.Equal(storefront, AndroidUtils.GetCurrentStorefront());
    }

    [Theory]
    [InlineData(false, "TRUE", true)]
    [InlineData(false, "true", true)]
    [InlineData(true, "FALSE", true)]
    [InlineData(false, "FALSE", false)]
    public void HmsOnly_ComesFromTheDeviceOrForceHms_AndNeverChangesWithinARun(bool device, string forceHms, bool expected)
    {
        using var world = Start($$"""{ "hmsOnly": {{(device ? "true" : "false")}} }""", forceHms);

        Assert.Equal(expected, AndroidUtils.IsHmsOnly());
        world.Device.Profile = world.Device.Profile with { HmsOnly = !device };
        Assert.Equal(expected, AndroidUtils.IsHmsOnly());
        Assert.Single(world.Device.Calls.To(DeviceUtilityStandIn.JavaClass, "IsHmsOnly"));
    }

    [Theory]
    [InlineData("deu", "DE")]
    [InlineData("TAJ", "TJ")]
    [InlineData("TJK", "")]
    [InlineData("SCG", "CS")]
    public void DeviceRegion_UpperCasesTheCode_AndTranslatesItWithTheTable(string iso3, string region)
    {
        using var world = Start($$"""{ "iso3Country": "{{iso3}}" }""");

        Assert.Equal(region, Pebblo.GetDeviceRegion());
    }

    [Fact]
    public void RegionTable_MapsEachCodeToTheSameCountry()
    {
        Assert.Equal(126, DeviceRegionMechanism.CountryCodes.Count);
        foreach (var (iso3, iso2) in DeviceRegionMechanism.CountryCodes.Where(e => e.Key is not "SCG" and not "TAJ"))
            Assert.True(new RegionInfo(iso2).ThreeLetterISORegionName == iso3, $"{iso3} -> {iso2}");
    }

    [Fact]
    public void FacebookCheck_AsksInOrder_AndStopsAtTheFirstInstalledApp()
    {
        using var world = Start("""{ "installedPackages": ["com.facebook.lite", "com.facebook.katana"] }""");
        var whitelist = WhitelistMechanism.instance!;

        Assert.True(whitelist.IsFbInstalled());
        Assert.False(whitelist.HasApp("com.example.absent"));

        var asked = world.Device.Calls.To(PackageManagerStandIn.JavaClass, "getLaunchIntentForPackage").Select(c => (string)c.Arguments[0]!);
        Assert.Equal(["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite", "com.example.absent"], asked);
    }

    [Fact]
    public void Bundle_TakesTextsFlagsAndNumbers_AndLeavesOtherValuesOut()
    {
        using var world = Start("{}");

        using var bundle = AndroidUtils.CreateAndroidBundleFromDictionary(new Dictionary<string, object?>
        {
            ["s"] = "text",
            ["b"] = true,
            ["i"] = 1,
            ["l"] = 2L,
            ["f"] = 0.5f,
            ["d"] = 0.25,
            ["date"] = DateTime.UnixEpoch,
            ["none"] = null,
        });

        var entries = ((BundleStandIn.Instance)bundle.Target).Entries;
        Assert.Equal(["s", "b", "i", "l", "f", "d"], entries.Select(e => e.Key));
        Assert.Equal(["putString", "putBoolean", "putInt", "putLong", "putFloat", "putDouble"],
            world.Device.Calls.To(BundleStandIn.JavaClass).Where(c => c.Kind == NativeCallKind.Instance).Select(c => c.Member));
    }
}
