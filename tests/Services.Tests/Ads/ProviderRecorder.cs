using Platform.Core;
using Services.Ads;

namespace Services.Tests.Ads;

/// <summary>Every event a provider raises, in order, with the unscaled time and frame it came at.</summary>
public sealed class ProviderRecorder
{
    private readonly Engine engine;
    private readonly List<(string Name, string? Argument, double At, int Frame)> events = new();

    public ProviderRecorder(IAdsProvider provider, Engine engine)
    {
        this.engine = engine;
        provider.AdFailEvent += () => Add(nameof(provider.AdFailEvent));
        provider.EndOfAdEvent += () => Add(nameof(provider.EndOfAdEvent));
        provider.InterstitialCachedSuccessfulEvent += () => Add(nameof(provider.InterstitialCachedSuccessfulEvent));
        provider.InterstitialCachedFailEvent += () => Add(nameof(provider.InterstitialCachedFailEvent));
        provider.InterstitialDisplayEvent += p => Add(nameof(provider.InterstitialDisplayEvent), p);
        provider.InterstitialClickedEvent += () => Add(nameof(provider.InterstitialClickedEvent));
        provider.GetInterstitialRequestEvent += () => Add(nameof(provider.GetInterstitialRequestEvent));
        provider.VideoCachedSuccessfulEvent += () => Add(nameof(provider.VideoCachedSuccessfulEvent));
        provider.VideoCachedFailEvent += () => Add(nameof(provider.VideoCachedFailEvent));
        provider.VideoDisplayEvent += p => Add(nameof(provider.VideoDisplayEvent), p);
        provider.VideoSuccessEvent += () => Add(nameof(provider.VideoSuccessEvent));
        provider.VideoFailEvent += p => Add(nameof(provider.VideoFailEvent), p);
        provider.VideoCaneceledEvent += () => Add(nameof(provider.VideoCaneceledEvent));
        provider.VideoClickEvent += () => Add(nameof(provider.VideoClickEvent));
        provider.GetVideoRequestEvent += () => Add(nameof(provider.GetVideoRequestEvent));
        provider.BannerShowEvent += () => Add(nameof(provider.BannerShowEvent));
        provider.BannerHideEvent += () => Add(nameof(provider.BannerHideEvent));
        provider.BannerIsNotShownEvent += () => Add(nameof(provider.BannerIsNotShownEvent));
        provider.ClickOnBannerEvent += n => Add(nameof(provider.ClickOnBannerEvent), n);
    }

    public static readonly string[] VideoOutcomes = [nameof(IAdsProvider.VideoSuccessEvent), nameof(IAdsProvider.VideoCaneceledEvent), nameof(IAdsProvider.VideoFailEvent)];

    public static readonly string[] InterstitialOutcomes = [nameof(IAdsProvider.EndOfAdEvent), nameof(IAdsProvider.AdFailEvent)];

    public IReadOnlyList<(string Name, string? Argument, double At, int Frame)> Events => events;

    public IReadOnlyList<string> Names(params string[] only) => events.Where(e => only.Length == 0 || only.Contains(e.Name)).Select(e => e.Name).ToArray();

    public int Count(string name) => events.Count(e => e.Name == name);

    /// <summary>Unscaled times of every <paramref name="name"/> event.</summary>
    public IReadOnlyList<double> Times(string name) => events.Where(e => e.Name == name).Select(e => e.At).ToArray();

    public (string Name, string? Argument, double At, int Frame) Last(string name) => events.Last(e => e.Name == name);

    private void Add(string name, string? argument = null) => events.Add((name, argument, engine.Time.UnscaledTime, engine.Time.FrameCount));
}
