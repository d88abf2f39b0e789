using System.Collections;
using Platform.Core;
using Platform.Hosting;
using Platform.Routines;

namespace Services.Hosting;

/// <summary>
/// Asks the facade for a list of ads as a game would, once ads are initialized: each request
/// waits until its ad is ready (at most <see cref="ReadyWaitSeconds"/> of real time, then it is
/// made anyway and ends the way an unready request ends), and the next one is made on the frame
/// after the previous one's final outcome. A banner request has no outcome to wait for.
/// </summary>
/// <remarks>Main thread only. Waits run on the unscaled clock, since the game stands still under a full-screen ad.</remarks>
public sealed class AdRequestScript : Component
{
    public const string ObjectName = "AdRequestScript";
    public const string Placement = "scripted";
    public const double ReadyWaitSeconds = 10;

    private IReadOnlyList<AdRequestKind> requests = [];
    private bool ended;

    /// <summary>Requests made so far.</summary>
    public int Made { get; private set; }

    /// <summary>Requests whose final outcome has come.</summary>
    public int Ended { get; private set; }

    public static AdRequestScript Start(Engine engine, IReadOnlyList<AdRequestKind> requests)
    {
        var holder = engine.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads();
        var script = holder.AddComponent<AdRequestScript>();
        script.requests = requests;
        script.StartRoutine(script.Run());
        return script;
    }

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => Pebblo.Instance?.AdsProvider is not null);
        foreach (var request in requests)
        {
            yield return WaitUntilReady(request);
            ended = false;
            Made++;
            switch (request)
            {
                case AdRequestKind.Interstitial:
                    Pebblo.InterstitialCloseEvent += OnEnded;
                    Pebblo.InterstitialFailEvent += OnEnded;
                    Pebblo.ShowInterstitial(Placement);
                    break;
                case AdRequestKind.Rewarded:
                    Pebblo.VideoSuccessEvent += OnEnded;
                    Pebblo.VideoCancelEvent += OnEnded;
                    Pebblo.VideoFailEvent += OnEnded;
                    Pebblo.ShowRewarded(Placement);
                    break;
                default:
                    Pebblo.ShowBanner();
                    ended = true;
                    break;
            }
            yield return new WaitUntil(() => ended);
            Ended++;
            Unsubscribe();
            yield return null;
        }
    }

    private IEnumerator WaitUntilReady(AdRequestKind request)
    {
        if (request == AdRequestKind.Banner)
            yield break;
        var giveUpAt = Engine.Time.UnscaledTime + ReadyWaitSeconds;
        yield return new WaitUntil(() => Engine.Time.UnscaledTime >= giveUpAt || request switch
        {
            AdRequestKind.Interstitial => Pebblo.IsInterstitialReady(Placement),
            _ => Pebblo.IsRewardedReady(Placement),
        });
    }

    private void OnEnded() => ended = true;

    private void Unsubscribe()
    {
        Pebblo.InterstitialCloseEvent -= OnEnded;
        Pebblo.InterstitialFailEvent -= OnEnded;
        Pebblo.VideoSuccessEvent -= OnEnded;
        Pebblo.VideoCancelEvent -= OnEnded;
        Pebblo.VideoFailEvent -= OnEnded;
    }

    protected override void OnDestroy() => Unsubscribe();
}
