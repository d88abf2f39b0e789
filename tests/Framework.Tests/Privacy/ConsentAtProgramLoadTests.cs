using Ambrel;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.Privacy;
using Ambrel.Utility;
using Device.Android;
using Device.Android.StandIns;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Threading;

namespace Framework.Tests.Privacy;

public sealed class ConsentAtProgramLoadTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ambrel-tests", Guid.NewGuid().ToString("N"));
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly List<(Engine Engine, Engine.RunScope Run)> starts = new();

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(previousContext);
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            starts[i].Engine.Dispose();
            starts[i].Run.Dispose();
        }
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One start of the program with the packed configuration, in the same data directory each time, in a run of its own.</summary>
    private (Engine Engine, AndroidDevice Device) Launch()
    {
        var engine = new Engine(new EngineSetup
        {
            Paths = new AppPaths(Path.Combine(root, "data"), AppContext.BaseDirectory),
            Log = new EngineLog { Console = TextWriter.Null },
        });
        starts.Add((engine, engine.Enter()));
        MainThreadContext.For(engine).Install();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", "Core", "config.json"));
        FrameworkLoader.OnProgramLoad(engine, CryptographyUtility.MD5(text));
        return (engine, AndroidDevice.For(engine));
    }

    [Fact]
    public void FirstStart_AsksThroughThePopup_AndTheNextStartDoesNotAskAgain()
    {
        var (first, device) = Launch();
        first.RunFrames(10);
        var consent = Core.GetService<IConsentService>()!;

        Assert.Equal(1, device.Classes.Get<PrivacyPopupStandIn>(PrivacyPopupStandIn.JavaClass).ShownCount);
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.Profiling));
        first.Dispose();

        var (second, secondDevice) = Launch();
        second.RunFrames(10);

        Assert.Empty(secondDevice.Calls.To(PrivacyPopupStandIn.JavaClass));
        Assert.Equal(ConsentStatus.Granted, Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics));
        second.Dispose();
    }
}
