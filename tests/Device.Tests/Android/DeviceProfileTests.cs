/*
 * Checks that a device profile is read from JSON with its values normalized, and that a bad one is
 * refused with an error naming the file and the field. Most tests parse text directly; the last
 * loads the profile packed beside the test binaries.
 */
using Device.Android;

namespace Device.Tests.Android;

public class DeviceProfileTests
{
    /// <summary>
    /// The rows cover wrong types, a field name in the wrong case, malformed identifiers, an array
    /// element named by its index, a nested field named by its path, and a value outside a fixed
    /// set. The last two fail as a whole, so no field is named.
    /// </summary>
    [Theory]
    [InlineData("""{ "hmsOnly": "yes" }""", "field 'hmsOnly': must be true or false")]
    [InlineData("""{ "packagename": "com.a.b" }""", "field 'packagename': is not a field of a device profile")]
    [InlineData("""{ "packageName": "game" }""", "field 'packageName': must be a package identifier")]
    [InlineData("""{ "country": "Poland" }""", "field 'country': must be a two-letter country code")]
    [InlineData("""{ "installedPackages": ["a.b", 3] }""", "field 'installedPackages[1]': must be a text")]
    [InlineData("""{ "advertisingIdentifier": { "tracking": true } }""", "field 'advertisingIdentifier.tracking'")]
    [InlineData("""{ "remoteConfigDelivery": "push" }""", "field 'remoteConfigDelivery': must be one of \"pull\", \"json\"")]
    [InlineData("""[1, 2]""", "must be a JSON object")]
    [InlineData("""{ "hmsOnly": tru }""", "is not valid JSON")]
    public void BadProfile_NamesTheFileAndTheField(string json, string message)
    {
        var error = Assert.Throws<Platform.Hosting.UsageException>(() => DeviceProfile.Parse(json, "phone.json"));

        Assert.StartsWith("Device profile 'phone.json': ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Profile_ReadsEveryField_AndDerivesTheThreeLetterCountry()
    {
        var profile = DeviceProfile.Parse("""
            {
              // comments are allowed
              "packageName": "com.fernhollow.game.huawei", "language": "PT", "country": "br", "hmsOnly": true,
              "installedPackages": ["com.facebook.orca"], "systemProperties": { "ro.a": "1" },
              "advertisingIdentifier": { "supported": false, "trackingEnabled": false, "id": "abc" },
              "remoteConfigDelivery": "json"
            }
            """);

        // Case is normalized on reading: "PT" becomes "pt" and "br" becomes "BR", from which the
        // three-letter "BRA" is derived.
        Assert.Equal(("pt", "BR", "BRA"), (profile.Language, profile.Country, profile.EffectiveIso3Country));
        Assert.True(profile.HmsOnly && profile.IsInstalled("com.facebook.orca") && !profile.AdvertisingIdentifier.Supported);
        Assert.Equal("1", profile.SystemProperties["ro.a"]);
        Assert.Equal(DeviceProfile.RemoteConfigDeliveries.Json, profile.RemoteConfigDelivery);
    }

    [Fact]
    public void PackedProfile_IsValid()
    {
        var packed = Path.Combine(AppContext.BaseDirectory, "Packed", "Device", "profile.json");

        var profile = DeviceProfile.Load(packed);

        // The packed file must agree with the default package name in the code; changing one
        // without the other fails here.
        Assert.Equal(DeviceProfile.DefaultPackageName, profile.PackageName);
        Assert.Equal(2, profile.EffectiveLanguage.Length);
    }
}
