using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Ambrel.CrossPromo;

/// <summary>
/// A place on screen for the embedded square: whenever no square is showing and the service has
/// one ready, it takes one and lets it play into its texture; a press on it is the square's click.
/// When the square hides (no next ad, or a video that cannot be played) the place stays empty and
/// asks again after <see cref="RetrySeconds"/>. Nobody sees a square under a popup or a full-screen
/// ad (<see cref="ModalWindows"/>): meanwhile none is taken, and the one showing stands still
/// and hidden, so no display and no impression happens unseen.
/// </summary>
/// <remarks>Main thread. The square's video player lives on the <see cref="Screen"/> child, which is active only while a square shows.</remarks>
public sealed class EmbeddedSquareView : Component
{
    public const int TextureSide = 128;

    private Texture? texture;
    private EmbeddedSquare? square;
    private double nextAsk;

    /// <summary>The placement asked for; empty for the unit's default placement.</summary>
    public string Placement { get; set; } = "";

    /// <summary>Real seconds between asks for a square while none shows.</summary>
    public float RetrySeconds { get; set; } = 1f;

    /// <summary>Finds the service to ask; the registry's by default.</summary>
    public Func<CrossPromoService?> ServiceLookup { get; set; } = static () => Core.GetService<CrossPromoService>();

    /// <summary>The child that shows the square's texture and takes its clicks.</summary>
    public SceneObject? Screen { get; private set; }

    public EmbeddedSquare? Square => square;

    /// <summary>A persistent overlay with the view in the bottom-left corner of the screen.</summary>
    public static EmbeddedSquareView Create(Engine engine, float side = 150f, float margin = 24f)
    {
        var root = engine.CreateObject("CrossPromoEmbeddedSquare");
        root.KeepAcrossSceneLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 50;
        // Scaled like the cross-promotion banner's strip, which is centred beside this corner: by the
        // width in a window narrower than 16:9, so the strip never reaches over the square.
        canvas.MinWidth = canvas.ReferenceWidth;
        var place = engine.CreateObject("Place", root.Transform);
        var rect = place.AddComponent<UIRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(margin, margin);
        rect.Size = new Vector2(side, side);
        return place.AddComponent<EmbeddedSquareView>();
    }

    protected override void Awake()
    {
        texture = new Texture(new Pixels(TextureSide, TextureSide), "embedded square");
        var screen = Engine.CreateObject("Screen", Transform);
        screen.AddComponent<UIRect>().StretchToParent();
        // Only a square on show keeps the game's controls away from the corner.
        screen.AddComponent<SafeAreaCover>();
        screen.AddComponent<Image>().Texture = texture.Pixels;
        screen.AddComponent<Button>().OnClick.AddListener(() => square?.Click());
        screen.SetActive(false);
        Screen = screen;
    }

    protected override void Update()
    {
        var covered = ModalWindows.For(Engine).AnyOpen;
        if (square is not null && Screen is { IsDestroyed: false } showing && showing.ActiveSelf == covered)
            showing.SetActive(!covered);
        if (covered || square is not null || Engine.Time.UnscaledTime < nextAsk || Screen is null || texture is null)
            return;
        nextAsk = Engine.Time.UnscaledTime + RetrySeconds;
        var service = ServiceLookup();
        if (service is not { IsInitialized: true })
            return;
        var ad = Placement.Length == 0 ? service.GetAd<EmbeddedSquare>() : service.GetAd<EmbeddedSquare>(Placement);
        if (ad is null)
            return;
        square = ad;
        Screen.SetActive(true);
        ad.Show(texture, Screen, OnSquareHidden);
    }

    protected override void OnDestroy()
    {
        if (square is { IsDestroyed: false } showing)
            showing.Hide();
    }

    private void OnSquareHidden(EmbeddedSquare hidden)
    {
        if (hidden != square)
            return;
        square = null;
        if (Screen is { IsDestroyed: false } screen)
            screen.SetActive(false);
        nextAsk = Engine.Time.UnscaledTime + RetrySeconds;
    }
}
