using System.Numerics;
using Device.Android.Popups;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;

namespace Device.Android.WebViews;

/// <summary>
/// A web-view ad as the phone draws it over the game, from its host page: the title, the content
/// playing in the page's slot, the text and the call-to-action button. A banner is a strip at the
/// bottom of the screen that leaves the rest of the game playable, and a click anywhere on it
/// counts. An interstitial or rewarded ad covers the screen, holds the game's time still and takes
/// all input until it is closed with its close button or the phone's Back key (Backspace), as the phone pauses a game
/// that another window covers; a click on the content or the button counts. A
/// rewarded ad earns its reward once it has been on screen for <see cref="RewardSeconds"/> of real
/// time, and says how long is left. Headless, a script answers in place of a person.
/// </summary>
/// <remarks>Laid out for a 1280 × 720 canvas; the canvas scales it with the window.</remarks>
public sealed class WebViewAdScreen : Component
{
    public const int BannerSortOrder = 900;
    public const int FullScreenSortOrder = 950;

    /// <summary>How long a scripted viewer keeps an interstitial open before closing it.</summary>
    public const float ScriptedViewSeconds = 1f;

    // Centred, it keeps clear of the bottom-left corner, where the embedded square (24 + 150 units) sits.
    private const float BannerWidth = 900f;
    private const float BannerHeight = 150f;
    private const float PanelWidth = 1100f;
    private const float PanelHeight = 680f;

    // The window's font is about 0.6 of its size wide per character; a little margin keeps lines inside.
    private const float CharacterWidthPerFontSize = 0.58f;

    private static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f);
    private static readonly Color TitleColor = Color.White;
    private static readonly Color TextColor = new(0.86f, 0.88f, 0.92f);
    private static readonly Color ActionColor = new(0.10f, 0.55f, 0.26f);
    private static readonly Color CloseColor = new(0.30f, 0.32f, 0.38f);
    private static readonly Color BadgeColor = new(0.98f, 0.80f, 0.20f);
    private static readonly Color BadgeTextColor = new(0.10f, 0.10f, 0.10f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly List<Label> labels = new();
    private ModalOverlay? modal;
    private Pixels? display;
    private Action? clicked;
    private Action<bool>? closed;
    private double contentMilliseconds;
    private int framesDrawn;
    private bool scriptClicked;

    public WebViewAdKind Kind { get; private set; }

    public Promotion? Promotion { get; private set; }

    public string AdId => Promotion?.AdId ?? "";

    public bool IsOpen { get; private set; }

    /// <summary>The scripted viewer's answer; null when a person answers.</summary>
    public WebViewAdAnswer? Script { get; private set; }

    /// <summary>Whether a full-screen ad covers the game and takes its input.</summary>
    public bool IsFullScreen => Kind != WebViewAdKind.Banner;

    /// <summary>Real seconds the ad has been visible.</summary>
    public double SecondsOnScreen { get; private set; }

    /// <summary>How long a rewarded ad must be on screen before closing it earns the reward.</summary>
    public float RewardSeconds { get; set; } = 5f;

    public bool RewardEarned => Kind == WebViewAdKind.Rewarded && SecondsOnScreen >= RewardSeconds;

    public Button? CallToActionButton { get; private set; }

    /// <summary>The close button of a full-screen ad; a banner has none.</summary>
    public Button? CloseButton { get; private set; }

    public Image? ContentImage { get; private set; }

    /// <summary>The frame of the content on screen.</summary>
    public int ContentFrame { get; private set; }

    /// <summary>The rewarded ad's countdown, or null.</summary>
    public Label? RewardLabel { get; private set; }

    /// <summary>Every text on screen, top to bottom.</summary>
    public IReadOnlyList<Label> Labels => labels;

    /// <summary>Builds the ad and puts it on screen.</summary>
    /// <param name="onClicked">Runs on every click of the ad.</param>
    /// <param name="onClosed">Runs once, when a person or the script closes the ad, with whether the reward was earned.</param>
    public void Open(WebViewAdKind kind, Promotion promotion, WebViewAdAnswer? script, Action onClicked, Action<bool> onClosed)
    {
        Kind = kind;
        Promotion = promotion;
        Script = script;
        clicked = onClicked;
        closed = onClosed;
        display = new Pixels(promotion.Content.Width, promotion.Content.Height);
        promotion.Content.Frames[0].Data.CopyTo(display.Data, 0);
        if (IsFullScreen)
            BuildFullScreen(promotion);
        else
            BuildBanner(promotion);
        IsOpen = true;
        Engine.FrameEnded += CountDrawnFrame;
        if (IsFullScreen)
        {
            modal = ModalOverlay.Open(Engine, holdTime: true);
            WebViewFullScreen.For(Engine).Open();
        }
        Engine.Log.Write(LogLevel.Info, $"Web view: {kind} ad {promotion.AdId} \"{promotion.Page.Title}\" on screen{(script is { } s ? $" (scripted: {s.ToString().ToLowerInvariant()})" : "")}.");
    }

    /// <summary>What a click on the ad does: reports it; the ad stays.</summary>
    public void Click()
    {
        if (!IsOpen)
            return;
        Engine.Log.Write(LogLevel.Info, $"Web view: {Kind} ad {AdId} clicked.");
        clicked?.Invoke();
    }

    /// <summary>What the close button and Back do: the ad goes and reports its closing.</summary>
    public void Close()
    {
        if (!IsOpen || !IsFullScreen)
            return;
        var earned = RewardEarned;
        Engine.Log.Write(LogLevel.Info, $"Web view: {Kind} ad {AdId} closed{(Kind == WebViewAdKind.Rewarded ? earned ? ", reward earned" : ", no reward" : "")}.");
        var callback = closed;
        closed = null;
        Remove();
        callback?.Invoke(earned);
    }

    /// <summary>Takes the ad off screen without reporting anything, as when the program unloads it.</summary>
    public void Remove()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Engine.FrameEnded -= CountDrawnFrame;
        if (modal is not null)
        {
            modal.Close();
            WebViewFullScreen.For(Engine).Close();
        }
        modal = null;
        if (!SceneObject.IsDestroyed)
            SceneObject.Destroy();
    }

    protected override void Update()
    {
        if (!IsOpen || !SceneObject.ActiveInHierarchy)
            return;
        var delta = Engine.Time.UnscaledDeltaTime;
        SecondsOnScreen += delta;
        Animate(delta);
        if (RewardLabel is not null)
            RewardLabel.Text = RewardEarned ? "Reward earned" : $"Reward in {Math.Ceiling(RewardSeconds - SecondsOnScreen):0} s";
        if (Script is { } script)
        {
            RunScript(script);
            return;
        }
        if (modal is not null)
            HandleModalInput();
    }

    protected override void OnDestroy()
    {
        if (IsOpen)
            Remove();
    }

    private void CountDrawnFrame() => framesDrawn++;

    private void Animate(float delta)
    {
        var content = Promotion!.Content;
        if (content.Frames.Count < 2)
            return;
        contentMilliseconds += delta * 1000.0;
        var frame = content.FrameAt(contentMilliseconds);
        if (frame == ContentFrame)
            return;
        ContentFrame = frame;
        content.Frames[frame].Data.CopyTo(display!.Data, 0);
        display.MarkChanged();
    }

    /// <summary>The scripted viewer acts once the ad has been on screen for a whole frame.</summary>
    private void RunScript(WebViewAdAnswer script)
    {
        if (framesDrawn < 1)
            return;
        if (script == WebViewAdAnswer.Clicked && !scriptClicked)
        {
            scriptClicked = true;
            Click();
            return;
        }
        var closeAfter = script switch
        {
            WebViewAdAnswer.Skipped => 0.0,
            WebViewAdAnswer.Closed or WebViewAdAnswer.Clicked => Kind == WebViewAdKind.Rewarded ? RewardSeconds : ScriptedViewSeconds,
            _ => double.PositiveInfinity,
        };
        if (IsFullScreen && SecondsOnScreen >= closeAfter)
            Close();
    }

    private void HandleModalInput()
    {
        if (modal!.BackPressed)
        {
            Close();
            return;
        }
        modal.ClickButtons();
    }

    private void BuildBanner(Promotion promotion)
    {
        var bannerCanvas = SceneObject.AddComponent<Canvas>();
        bannerCanvas.SortOrder = BannerSortOrder;
        // The strip stays on screen through the whole level: the window draws it into a picture of
        // its own (the animated content apart, drawn live), and leaves the scene out under it, which
        // the strip's solid panel covers.
        bannerCanvas.CacheDrawing = true;
        bannerCanvas.Opaque = true;
        // In a window narrower than 16:9 the strip scales with the width, as the embedded square's
        // corner does, so the two stay side by side instead of the strip covering the square.
        bannerCanvas.MinWidth = bannerCanvas.ReferenceWidth;
        var panel = OverlayLayout.Child(SceneObject, "Banner");
        OverlayLayout.Place(panel, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(BannerWidth, BannerHeight), pivot: new Vector2(0.5f, 0f));
        // The game's controls lay out above it.
        panel.AddComponent<SafeAreaCover>();
        // The whole strip is the click target, as a banner's web view is.
        var strip = panel.AddComponent<Button>();
        strip.PanelColor = PanelColor;
        strip.OnClick.AddListener(Click);

        var left = -BannerWidth / 2;
        var right = BannerWidth / 2;
        var contentSize = FitContent(promotion.Content, new Vector2(232, BannerHeight - 20));
        ContentImage = Content(panel, new Vector2(left + 10 + contentSize.X / 2, 0), contentSize);
        Badge(panel, new Vector2(left + 10 + 24, BannerHeight / 2 - 10 - 14));

        var textLeft = left + 10 + contentSize.X + 18;
        var actionSize = new Vector2(200, 76);
        var textWidth = right - 10 - actionSize.X - 18 - textLeft;
        var textCentre = textLeft + textWidth / 2;
        Text(panel, "Title", promotion.Page.Title, 36f, TitleColor, new Vector2(textCentre, 40), new Vector2(textWidth, 46), TextAlignment.Left);
        var lines = Wrap(promotion.Page.Text, textWidth, 22f, maxLines: 2);
        for (var i = 0; i < lines.Count; i++)
            Text(panel, $"Text {i + 1}", lines[i], 22f, TextColor, new Vector2(textCentre, -2 - i * 30), new Vector2(textWidth, 30), TextAlignment.Left);
        CallToActionButton = ButtonWith(panel, "CallToAction", promotion.Page.CallToAction, 28f, ActionColor, new Vector2(right - 10 - actionSize.X / 2, 0), actionSize);
        CallToActionButton.OnClick.AddListener(Click);
    }

    private void BuildFullScreen(Promotion promotion)
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = FullScreenSortOrder;
        OverlayLayout.Fill(SceneObject, "Dim", new Color(0f, 0f, 0f, 0.86f));

        var panel = OverlayLayout.Panel(SceneObject, "Panel", PanelColor, Centre, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        var top = PanelHeight / 2;
        var left = -PanelWidth / 2;

        Badge(panel, new Vector2(left + 20 + 24, top - 20 - 14));
        if (Kind == WebViewAdKind.Rewarded)
            RewardLabel = Text(panel, "Reward", $"Reward in {RewardSeconds:0} s", 28f, BadgeColor, new Vector2(left + 80 + 130, top - 34), new Vector2(260, 40), TextAlignment.Left);
        Text(panel, "Title", promotion.Page.Title, 52f, TitleColor, new Vector2(0, top - 56), new Vector2(640, 64));
        CloseButton = ButtonWith(panel, "Close", "X", 38f, CloseColor, new Vector2(PanelWidth / 2 - 20 - 32, top - 20 - 32), new Vector2(64, 64));
        CloseButton.OnClick.AddListener(Close);

        var contentSize = FitContent(promotion.Content, new Vector2(640, 360));
        ContentImage = Content(panel, new Vector2(0, top - 100 - 180), contentSize);
        var contentButton = ContentImage.SceneObject.AddComponent<Button>();
        contentButton.OnClick.AddListener(Click);

        var lines = Wrap(promotion.Page.Text, 960f, 28f, maxLines: 2);
        for (var i = 0; i < lines.Count; i++)
            Text(panel, $"Text {i + 1}", lines[i], 28f, TextColor, new Vector2(0, -top + 195 - i * 36), new Vector2(960, 36));
        CallToActionButton = ButtonWith(panel, "CallToAction", promotion.Page.CallToAction, 36f, ActionColor, new Vector2(0, -top + 66), new Vector2(440, 84));
        CallToActionButton.OnClick.AddListener(Click);
    }

    /// <summary>The largest size of the content's proportions inside <paramref name="box"/>.</summary>
    private static Vector2 FitContent(PromotionAnimation content, Vector2 box)
    {
        var scale = MathF.Min(box.X / content.Width, box.Y / content.Height);
        return new Vector2(MathF.Round(content.Width * scale), MathF.Round(content.Height * scale));
    }

    private static List<string> Wrap(string text, float width, float fontSize, int maxLines)
    {
        var lines = TextWrap.Lines(text, (int)(width / (fontSize * CharacterWidthPerFontSize)));
        lines.RemoveAll(l => l.Length == 0);
        if (lines.Count <= maxLines)
            return lines;
        var last = lines[maxLines - 1];
        lines.RemoveRange(maxLines, lines.Count - maxLines);
        lines[maxLines - 1] = (last.Length > 3 ? last[..^3] : last) + "...";
        return lines;
    }

    private Image Content(SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = OverlayLayout.Child(parent, "Content");
        OverlayLayout.Place(obj, Centre, position, size);
        var image = obj.AddComponent<Image>();
        image.Texture = display;
        // Its frames change many times a second; the banner round it stays as it is.
        image.DrawnLive = true;
        return image;
    }

    private void Badge(SceneObject parent, Vector2 position)
    {
        var obj = OverlayLayout.Panel(parent, "AdBadge", BadgeColor, Centre, position, new Vector2(48, 28));
        obj.GetComponent<Image>()!.RaycastTarget = false;
        Text(obj, "Label", "Ad", 20f, BadgeTextColor, Vector2.Zero, new Vector2(48, 28));
    }

    private Button ButtonWith(SceneObject parent, string name, string label, float fontSize, Color color, Vector2 position, Vector2 size)
    {
        var button = OverlayLayout.Button(parent, name, label, fontSize, color, Color.White, Centre, position, size);
        labels.Add(button.SceneObject.GetComponentInChildren<Label>()!);
        return button;
    }

    private Label Text(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.Center)
    {
        var label = OverlayLayout.Text(parent, name, text, fontSize, color, Centre, position, size, alignment);
        labels.Add(label);
        return label;
    }
}
