using Device.Android.WebViews;
using Platform.Core;

namespace Device.Ads;

/// <summary>
/// Holds the game still and silent while a full-screen ad covers it: the time scale stays 0 from
/// the ad's start to its end (a scale the game sets meanwhile is the one restored afterwards), and
/// <c>mute</c> is told true at the start and false at the end. The composition root attaches it,
/// handing in the game's own muting operation, so the game knows nothing of ads. A full-screen
/// cross-promotion ad in the web view holds the time itself, so for it only the sound is held.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class FullScreenAdPause
{
    private readonly Engine engine;
    private readonly Action<bool>? mute;
    private float heldTimeScale = 1f;
    private int covers;

    private FullScreenAdPause(Engine engine, Action<bool>? mute)
    {
        this.engine = engine;
        this.mute = mute;
        var network = SimulatedAdNetwork.For(engine);
        network.FullScreenAdBegan += Began;
        network.FullScreenAdEnded += Ended;
        var webViews = WebViewFullScreen.For(engine);
        webViews.Opened += () => Cover(+1);
        webViews.Closed += () => Cover(-1);
    }

    public bool IsHolding { get; private set; }

    /// <param name="mute">The game's ad mute: true silences it, false gives its sound back.</param>
    public static FullScreenAdPause Attach(Engine engine, Action<bool>? mute) => new(engine, mute);

    private void Began(SimulatedAd ad)
    {
        if (IsHolding)
            return;
        IsHolding = true;
        heldTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        engine.FrameStarted += Hold;
        Cover(+1);
    }

    private void Ended(SimulatedAd ad)
    {
        if (!IsHolding)
            return;
        IsHolding = false;
        engine.FrameStarted -= Hold;
        engine.Time.TimeScale = heldTimeScale;
        Cover(-1);
    }

    // The sound goes with the first ad that covers the game and comes back with the last one.
    private void Cover(int change)
    {
        var before = covers;
        covers = Math.Max(0, covers + change);
        if (before == 0 && covers > 0)
            mute?.Invoke(true);
        else if (before > 0 && covers == 0)
            mute?.Invoke(false);
    }

    private void Hold()
    {
        if (engine.Time.TimeScale != 0f)
        {
            heldTimeScale = engine.Time.TimeScale;
            engine.Time.TimeScale = 0f;
        }
    }
}
