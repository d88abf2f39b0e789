using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Device.Ads.Screens;

/// <summary>
/// A 320 × 50 banner at the bottom centre of the window. It lays out on a canvas of a landscape
/// phone's size in density-independent units (640 × 360), so it keeps the share of the window it
/// would have on a phone: half its width at any window size. The whole banner is one button.
/// It does not take the game's input away: a press outside it reaches the game, whose controls
/// keep out of its way (<see cref="SafeAreaCover"/>).
/// </summary>
public sealed class BannerAdView : Component
{
    public const int CanvasSortOrder = 800;
    public const float Width = 320f;
    public const float Height = 50f;

    private SimulatedAdNetwork? network;
    private SimulatedAd? ad;
    private double? clickAt;
    private double shownSeconds;

    public Button? Button { get; private set; }

    public IReadOnlyList<Label> Labels => GetComponentsInChildren<Label>();

    internal void Build(SimulatedAdNetwork owner, SimulatedAd banner, double? scriptedClickAtSeconds)
    {
        network = owner;
        ad = banner;
        clickAt = scriptedClickAtSeconds;
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 640;
        canvas.ReferenceHeight = 360;
        canvas.SortOrder = CanvasSortOrder;

        var creative = banner.Creative;
        // Nothing on the banner moves: the window draws it once into a picture of its own, and,
        // when its slot is solid, leaves the scene out under it.
        canvas.CacheDrawing = true;
        canvas.Opaque = creative.Background.A >= 1f;
        var slot = OverlayLayout.Panel(SceneObject, "Banner", creative.Background, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Width, Height), new Vector2(0.5f, 0f));
        slot.AddComponent<SafeAreaCover>();
        Button = slot.AddComponent<Button>();
        Button.OnClick.AddListener(Click);
        var left = new Vector2(0f, 0.5f);
        var badge = OverlayLayout.Panel(slot, "Badge", new Color(0.98f, 0.80f, 0.20f), left, new Vector2(6, 0), new Vector2(26, 18), new Vector2(0f, 0.5f));
        OverlayLayout.Text(badge, "Label", banner.IsTestAd ? "Test" : "Ad", 11f, new Color(0.04f, 0.05f, 0.07f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 18));
        OverlayLayout.Text(slot, "Title", creative.Title, 17f, Color.White, left, new Vector2(40, 8), new Vector2(190, 22), TextAlignment.Left, left);
        OverlayLayout.Text(slot, "Tagline", creative.Tagline, 10f, Color.White, left, new Vector2(40, -11), new Vector2(190, 16), TextAlignment.Left, left);
        var cta = OverlayLayout.Panel(slot, "CallToAction", creative.Accent, new Vector2(1f, 0.5f), new Vector2(-6, 0), new Vector2(78, 34), new Vector2(1f, 0.5f));
        OverlayLayout.Text(cta, "Label", "Play", 15f, new Color(0.04f, 0.05f, 0.07f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(78, 34));
    }

    /// <summary>What a press on the banner does.</summary>
    public void Click()
    {
        if (network is not null && ad is not null)
            network.Clicked(ad);
    }

    protected override void Update()
    {
        shownSeconds += Engine.Time.UnscaledDeltaTime;
        if (clickAt is { } at && shownSeconds >= at)
        {
            clickAt = null;
            Button?.Click();
        }
    }
}
