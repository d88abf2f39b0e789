using Platform.Core;

namespace Device.Android.WebViews;

/// <summary>
/// Full-screen web-view ads of one engine coming and going, for whoever must know that the game is
/// covered: the screens hold the game's time themselves, and the composition root mutes the game
/// through <see cref="Ads.FullScreenAdPause"/>.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class WebViewFullScreen(Engine engine)
{
    public Engine Engine { get; } = engine;

    public static WebViewFullScreen For(Engine engine) => engine.GetSystem<WebViewFullScreen>();

    /// <summary>Full-screen web-view ads on screen now.</summary>
    public int OnScreen { get; private set; }

    public event Action? Opened;

    public event Action? Closed;

    internal void Open()
    {
        OnScreen++;
        Opened?.Invoke();
    }

    internal void Close()
    {
        OnScreen--;
        Closed?.Invoke();
    }
}
