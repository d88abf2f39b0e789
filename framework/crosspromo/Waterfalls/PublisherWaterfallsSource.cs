using Device.Android;
using Platform.Io;
using Platform.Networking;

namespace Ambrel.CrossPromo;

/// <summary>
/// The waterfall source of the desktop build: it asks the publisher's server for
/// "crosspromo/waterfalls" (see <see cref="WaterfallsReader"/> for the format) once at
/// initialisation and on every <see cref="Refresh"/>, and pushes each unit's list into its
/// controller. The answer comes through the engine's I/O completion queue; a server that fails or
/// is not there is logged and leaves the controllers as they were, so the game never waits for it.
/// </summary>
/// <remarks>Main thread. The server's address is the device's publisher address unless <see cref="ServicesUrl"/> names one.</remarks>
public sealed class PublisherWaterfallsSource : IWaterfallsSource
{
    public const string WaterfallsPath = "crosspromo/waterfalls";

    /// <summary>Engine seconds (wall seconds in the window) the server may take to answer.</summary>
    public const double TimeoutSeconds = 10;

    /// <summary>The largest answer read; a larger one fails the fetch.</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;


    private Func<AdUnit, IAdUnitController>? getAdController;
    private int generation;

    /// <summary>The publisher's base address; null takes the device's.</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>Answers that were read and pushed into the controllers.</summary>
    public int Deliveries { get; private set; }

    /// <summary>What was wrong with the last answer; empty when it was fine or none came.</summary>
    public IReadOnlyList<string> LastProblems { get; private set; } = [];

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
        this.getAdController = getAdController;
        generation++;
        Refresh();
    }

    public void Deinitialize()
    {
        getAdController = null;
        // An answer still on its way belongs to the old run and is dropped.
        generation++;
    }

    /// <summary>Asks the server for the waterfalls again; the answer replaces the queues of every unit it names.</summary>
    public void Refresh()
    {
        var engine = CrossPromoRuntime.Engine;
        if (getAdController is null || engine is null || engine.IsDisposed)
            return;
        var baseUrl = ServicesUrl ?? AndroidDevice.For(engine).ServicesUrl;
        if (baseUrl is null)
        {
            Log.Warning("[CP] The run has no publisher address, so no waterfalls will arrive.");
            return;
        }
        var url = baseUrl.AbsoluteUri.TrimEnd('/') + "/" + WaterfallsPath;
        var asked = generation;
        var http = engine.Http;
        IoCompletionQueue.For(engine).Run($"cross-promotion waterfalls {url}", TimeoutSeconds, async token =>
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return ((int)response.StatusCode, await BoundedAnswer.ReadTextAsync(response, MaxAnswerBytes, token).ConfigureAwait(false));
        }, outcome => Answered(url, asked, outcome));
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromException<IAdSignature>(new NotSupportedException("Store-attribution signatures exist only on another platform."));

    private void Answered(string url, int asked, IoOutcome<(int Status, string Body)> outcome)
    {
        if (asked != generation || getAdController is not { } controllers)
            return;
        if (outcome.TimedOut)
        {
            Log.WarningFormat("[CP] The waterfalls did not arrive from {0} within {1} s; the ads stay as they are.", url, TimeoutSeconds);
            return;
        }
        if (outcome.Error is { } error)
        {
            Log.WarningFormat("[CP] Could not fetch the waterfalls from {0}: {1}", url, error.Message);
            return;
        }
        var (status, body) = outcome.Value;
        if (status != 200)
        {
            Log.WarningFormat("[CP] Could not fetch the waterfalls from {0}: the server answered {1}.", url, status);
            return;
        }
        var result = WaterfallsReader.Read(body);
        LastProblems = result.Error is { } fatal ? [fatal] : result.Problems;
        foreach (var problem in LastProblems)
            Log.WarningFormat("[CP] {0}", problem);
        if (result.Error is not null)
            return;
        foreach (var (unit, entries) in result.Waterfalls)
        {
            try
            {
                controllers(unit).SetWaterfallsData(entries);
            }
            catch (Exception exception)
            {
                Log.ErrorFormat("[CP] The {0} waterfall could not be set: {1}", unit, exception.Message);
            }
        }
        Deliveries++;
    }
}
