using Ambrel.Assets;

namespace Framework.Tests.Assets;

public sealed class AssetsConfigTests
{
    private static AssetsResource Resource(params string[] variantIdentifiers) => new()
    {
        identifier = "logo",
        variants = variantIdentifiers.Select(id => new AssetsResourceVariant { identifier = id }).ToList(),
    };

    [Theory]
    [InlineData("hd,sd", "sd,hd", "hd")]
    [InlineData("hd,sd", "sd", "sd")]
    [InlineData("hd,sd", "xl,sd", "sd")]
    [InlineData("sd,hd", "hd,sd", "sd")]
    public void GetVariant_AnswersTheFirstConfiguredVariantAmongTheDefaults(string configured, string defaults, string expected)
    {
        var resource = Resource(configured.Split(','));

        Assert.Equal(expected, resource.GetVariant(defaults.Split(',')).identifier);
    }

    [Fact]
    public void GetVariant_WithNoMatchingDefault_IsTheArgumentError()
    {
        var error = Assert.Throws<ArgumentException>(() => Resource("hd", "sd").GetVariant(Array.Empty<string>()));

        Assert.Equal("Resource with identifier \"logo\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.", error.Message);
    }

    [Fact]
    public void ResourceWithoutVariants_AnswersItsDefaultVariant_AndHasNoVariantByName()
    {
        var resource = Resource();

        Assert.Same(resource.defaultVariant, resource.GetVariant(Array.Empty<string>()));
        Assert.Equal([resource.defaultVariant], resource.GetVariants());
        var error = Assert.Throws<ArgumentException>(() => resource.GetVariant(""));
        Assert.Equal("Variant with identifier \"\" does not exist in \"logo\" resource.", error.Message);
    }

    [Fact]
    public void FindResource_MatchesTheIdentifierExactly()
    {
        var node = new AssetsConfigNode { resources = [Resource(), new AssetsResource { identifier = "Logo" }] };

        Assert.Equal("Logo", node.FindResource("Logo").identifier);
        var error = Assert.Throws<ArgumentException>(() => node.FindResource("LOGO"));
        Assert.Equal("Could not find resource named \"LOGO\" in Assets config.", error.Message);
    }

    [Theory]
    [InlineData("http://host/", "//bundles/a.zip", "http://host/bundles/a.zip")]
    [InlineData("http://host", "bundles/a.zip", "http://host/bundles/a.zip")]
    [InlineData("http://host///", "a/", "http://host/a/")]
    [InlineData("http://host/base", "", "http://host/base/")]
    public void CombineUri_JoinsWithExactlyOneSlash(string baseUri, string relativeUri, string expected) =>
        Assert.Equal(expected, AssetsUtility.CombineUri(baseUri, relativeUri));

    [Fact]
    public void CombineUri_WithAnEmptyBase_IsTheArgumentError()
    {
        var error = Assert.Throws<ArgumentException>(() => AssetsUtility.CombineUri("", "a"));

        Assert.StartsWith("Server url cannot be empty.", error.Message);
    }

    [Fact]
    public void Node_IsReadFromTheConfiguration_WithDefaultsForWhatItLeavesOut()
    {
        using var assets = new AssetsFixture("""
            {
              "serverConfig": { "url": "http://main" },
              "resources": [
                { "identifier": "logo",
                  "defaultVariant": { "serverRelativePath": "logo.png", "requiredVersion": 4000000000,
                                      "customServerConfig": { "url": "" } } },
                { "identifier": "intro",
                  "variants": [ { "identifier": "en", "customServerConfig": { "url": "http://mirror" } } ] }
              ]
            }
            """);
        var service = assets.Start();
        var node = service.Config;

        Assert.Equal((60000, 7, TimeSpan.FromDays(7)), (node.timeout, node.temporaryResourcesRetention, node.TemporaryResourcesRetentionTimeSpan));
        var logo = node.FindResource("logo").defaultVariant;
        Assert.Equal((4000000000u, 1u, "logo.png"), (logo.requiredVersion, logo.versionInStreamingAssets, logo.serverRelativePath));
        Assert.Equal("http://main", service.GetServerConfig(logo).url);
        Assert.Equal("http://mirror", service.GetServerConfig(node.FindResource("intro").GetVariant("en")).url);
    }
}
