using Ambrel;
using Ambrel.Assets;
using Ambrel.CrossPromo;
using Device.Android;
using Platform.Diagnostics;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// A fresh framework whose "CrossPromo" node names the test's waterfall source, a device with
/// recording web-view classes, and a cross-promotion service that downloads through
/// <see cref="Assets"/> (the test finishes each download) until a test gives it a real one.
/// </summary>
public sealed class CrossPromoFixture : IDisposable
{
    /// <param name="otherNodes">Further members of the configuration document, such as an assets node.</param>
    public CrossPromoFixture(string node = "", DeviceProfile? profile = null, string otherNodes = "")
    {
        var settings = node.Length > 0 ? node : $$"""{ "waterfallsSource": "{{typeof(ManualWaterfallsSource).FullName}}" }""";
        Framework = new FrameworkFixture($$"""{ "CrossPromo": {{settings}}{{(otherNodes.Length > 0 ? ", " + otherNodes : "")}} }""");
        if (profile is not null)
            Device.Profile = profile;
        RecordingWebView.RegisterAll(Device);
        Assets = ManualAssets.Create(out var assetsService);
        Service.AssetsDownloadManager.AssetsServiceLookup = () => assetsService;
    }

    public FrameworkFixture Framework { get; }

    public AndroidDevice Device => AndroidDevice.For(Framework.Engine);

    public ManualAssets Assets { get; }

    public CrossPromoService Service { get; } = new();

    public ManualWaterfallsSource Source => (ManualWaterfallsSource)Service.WaterfallsSource!;

    public CrossPromoService Start()
    {
        Service.Initialize();
        Assert.True(Service.IsInitialized);
        return Service;
    }

    /// <summary>Pushes the entries as the unit's waterfall.</summary>
    public void Deliver(AdUnit unit, params WaterfallEntry[] entries) => Service.GetAdUnitController(unit).SetWaterfallsData(entries);

    /// <summary>Finishes every download that is running, successfully, until none is left to start.</summary>
    public void FinishAllDownloads()
    {
        while (Assets.Started.FirstOrDefault(d => !d.Finished) is { } download)
            download.Succeed();
    }

    public AdQueue Queue(AdUnit unit, string placement = "default") => ((AdUnitControllerBase)Service.GetAdUnitController(unit)).PlacementQueues[placement];

    /// <summary>The native calls of one method, in order.</summary>
    public IReadOnlyList<NativeCall> Calls(string method) => Device.Calls.Calls.Where(c => c.Member == method).ToArray();

    public IEnumerable<string> Warnings => Framework.Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Framework.Messages(LogLevel.Error);

    public void RunFrames(int count) => Framework.Engine.RunFrames(count);

    /// <summary>Runs frames until the task has completed; answers on loopback come within a few frames.</summary>
    public void Await(Task task) => Framework.RunUntil(() => task.IsCompleted);

    public void Dispose()
    {
        if (Service.IsInitialized)
            Service.Deinitialize();
        Framework.Dispose();
    }

    /// <summary>A waterfall entry for the promoted app <paramref name="app"/>, with a host page and a video unless told otherwise.</summary>
    public static WaterfallEntry Ad(string app, string placement = "default", string? video = null, string? host = null,
        string impression = "", string click = "") => new()
        {
            internalId = app,
            targetPlacement = placement,
            hostAssetUrl = host ?? $"http://creatives.test/{app}/page.html",
            contentAssetsUrl = new Dictionary<string, string> { [WaterfallEntry.VideoContentKey] = video ?? $"http://creatives.test/{app}/video.gif" },
            impressionUrl = impression,
            clickUrl = click,
            displayName = app.ToUpperInvariant(),
            creationId = "creation-" + app,
            mediaType = "video",
        };
}
