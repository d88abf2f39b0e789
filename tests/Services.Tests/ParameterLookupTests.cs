using Claunia.PropertyList;
using Platform.Diagnostics;
using Services.Configuration;
using Services.RemoteConfig;

namespace Services.Tests;

public sealed class ParameterLookupTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    [Fact]
    public void RemoteValues_OverrideLocalOnes_ButNotWhenEmpty()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        Assert.Equal("45", Pebblo.GetParameter("BannerRefreshTime"));

        world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigReady);

        Assert.Equal(("60", "45", "60"), (Pebblo.GetParameter("BannerRefreshTime"), Pebblo.GetLocalParameter("BannerRefreshTime"), Pebblo.GetRemoteParameter("BannerRefreshTime")));
        Assert.Equal("-1", Pebblo.GetParameter("XpigBannerInterval"));
        Assert.Equal("com.fernhollow.officelauncher", Pebblo.GetAppId());
        Assert.Equal("", Pebblo.GetParameter("no_such_key"));
    }

    [Fact]
    public void ArrayRootedPropertyList_AnswersEmptyForEveryKey()
    {
        var plist = new NSArray(new NSString("appId"), new NSString("x")).ToXmlPropertyList();
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Android/AndroidConfiguration.plist"] = plist });

        Assert.Equal("", Pebblo.GetLocalParameter("appId"));
        Assert.True(world.Logged(LogLevel.Error, "is an array, not a dictionary; every local parameter reads as empty."));
    }

    [Fact]
    public void DestroyedFacade_AnswersEmpty_AndIsNotStartedAgain()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        Pebblo.Instance!.SceneObject.Destroy();
        world.RunFrames(1);

        Assert.Equal("", Pebblo.GetLocalParameter("appId"));
        Assert.Null(Pebblo.Instance);
        Assert.DoesNotContain(world.Engine.Scenes.Persistent.RootObjects, o => o.Name == Pebblo.ObjectName);
    }

    [Fact]
    public void XmlAndBinaryForms_GiveTheSameTextForms()
    {
        var root = new NSDictionary
        {
            ["text"] = new NSString("TRUE"),
            ["flag"] = new NSNumber(true),
            ["count"] = new NSNumber(10),
            ["ratio"] = new NSNumber(0.25),
        };
        var xml = System.Text.Encoding.UTF8.GetBytes(root.ToXmlPropertyList());
        var binary = BinaryPropertyListWriter.WriteToArray(root);

        var fromXml = ServicesConfiguration.Parse(xml)!;
        var fromBinary = ServicesConfiguration.Parse(binary)!;

        Assert.Equal(fromXml.OrderBy(e => e.Key), fromBinary.OrderBy(e => e.Key));
        Assert.Equal(("TRUE", "True", "10", "0.25"), (fromXml["text"], fromXml["flag"], fromXml["count"], fromXml["ratio"]));
        Assert.Null(ServicesConfiguration.Parse("not a property list"u8.ToArray()));
    }
}
