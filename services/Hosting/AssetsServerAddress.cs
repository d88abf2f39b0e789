using Ambrel;
using Ambrel.Assets;
using Ambrel.Data;

namespace Services.Hosting;

/// <summary>
/// Points the assets service's default server at the assets below the publisher server the run
/// talks to, whichever port it got or whatever --services-url named: the packed configuration can
/// only guess an address. A resource variant with a server of its own keeps it.
/// </summary>
/// <remarks>Main thread. The configuration is changed as the framework is about to start, every time it starts.</remarks>
public static class AssetsServerAddress
{
    /// <summary>Where the publisher server keeps the assets, below its base address.</summary>
    public const string AssetsPath = "assets";

    public static Uri For(Uri publisherBaseUrl) => new(publisherBaseUrl, AssetsPath);

    /// <summary>Makes every start of <paramref name="framework"/> use the assets of <paramref name="publisherBaseUrl"/>.</summary>
    public static void Bind(FrameworkContext framework, Uri publisherBaseUrl)
    {
        var url = For(publisherBaseUrl).AbsoluteUri;
        framework.WillInitialize += () =>
        {
            // An update rather than a write into the node: the tree keeps it for nodes made later,
            // and a node already made gets it too.
            var server = new PropertyTree();
            server.AddProperty("url", url);
            var assets = new PropertyTree();
            assets.AddPropertyTree("serverConfig", server);
            var patch = new PropertyTree();
            patch.AddPropertyTree(AssetsConfigNode.ConfigKey, assets);
            framework.Config?.Update(patch);
        };
    }
}
