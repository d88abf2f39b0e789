using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;

namespace Device.Android.Popups;

/// <summary>
/// The privacy popup as the phone's native window draws it over the game: a dimmed screen, a panel
/// with the title, the content, a link button to the terms of service and one to the privacy
/// policy, and the accept button. While it is open the game gets no pointer or key input and, when
/// asked to pause, its time stands still. The phone's Back key (Backspace) shows the cancel message;
/// the popup only closes by accepting. Escape still ends the run, as it does from every screen.
/// </summary>
/// <remarks>Laid out for a 1280 × 720 canvas; the canvas scales it with the window.</remarks>
public sealed class PrivacyPopupScreen : Component
{
    public const int CanvasSortOrder = 1000;

    private const float PanelWidth = 920f;
    private const float TextWidth = 840f;
    private const float ContentFontSize = 28f;
    private const float LineHeight = 38f;

    // The window's font is about 0.6 of its size wide per character; a little margin keeps lines inside the panel.
    private const float CharacterWidthPerFontSize = 0.66f;

    private static readonly Color PanelColor = new(0.97f, 0.97f, 0.96f);
    private static readonly Color TextColor = new(0.08f, 0.09f, 0.12f);
    private static readonly Color LinkColor = new(0.08f, 0.24f, 0.56f);
    private static readonly Color AcceptColor = new(0.10f, 0.52f, 0.24f);
    private static readonly Color NoticeColor = new(0.70f, 0.10f, 0.10f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private ModalOverlay? modal;
    private Label? notice;
    private bool pauseGame;
    private int framesDrawn;
    private Action? closed;

    public PrivacyPopupTexts? Texts { get; private set; }

    public bool IsOpen { get; private set; }

    public PopupPolicy Policy { get; private set; }

    public Button? AcceptButton { get; private set; }

    public Button? TermsOfServiceButton { get; private set; }

    public Button? PrivacyPolicyButton { get; private set; }

    /// <summary>Every text on screen, top to bottom (for checks that the popup shows what it was given).</summary>
    public IReadOnlyList<Label> Labels => GetComponentsInChildren<Label>();

    public bool IsCancelMessageShown => notice?.SceneObject.ActiveSelf ?? false;

    /// <summary>Builds the popup and puts it on screen.</summary>
    /// <param name="onAccepted">Runs once, after the popup closed by acceptance.</param>
    public void Open(PrivacyPopupTexts texts, bool pause, PopupPolicy policy, Action onAccepted)
    {
        Texts = texts;
        Policy = policy;
        closed = onAccepted;
        pauseGame = pause;
        Build(texts);
        IsOpen = true;
        Engine.FrameEnded += CountDrawnFrame;
        modal = ModalOverlay.Open(Engine, holdTime: pauseGame);
        Engine.Log.Write(LogLevel.Info, $"Privacy popup shown: \"{texts.Title}\"{(pauseGame ? ", game paused" : "")}.");
    }

    /// <summary>What the accept button does: closes the popup and reports the acceptance.</summary>
    public void Accept()
    {
        if (!IsOpen)
            return;
        Engine.Log.Write(LogLevel.Info, "Privacy popup accepted.");
        Close();
        var callback = closed;
        closed = null;
        callback?.Invoke();
    }

    /// <summary>What the back key does: the popup stays and shows its cancel message.</summary>
    public void Back()
    {
        if (!IsOpen || notice is null)
            return;
        notice.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsOpen)
            return;
        // The scripted answer comes once the popup has been on screen for a whole frame.
        if (Policy == PopupPolicy.Accept && framesDrawn >= 1)
        {
            Accept();
            return;
        }
        if (modal is null)
            return;
        if (modal.BackPressed)
            Back();
        modal.ClickButtons();
    }

    protected override void OnDestroy()
    {
        if (IsOpen)
            Close();
    }

    private void CountDrawnFrame() => framesDrawn++;

    private void Close()
    {
        IsOpen = false;
        Engine.FrameEnded -= CountDrawnFrame;
        modal?.Close();
        modal = null;
        if (!SceneObject.IsDestroyed)
            SceneObject.Destroy();
    }

    private void Build(PrivacyPopupTexts texts)
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;

        OverlayLayout.Fill(SceneObject, "Dim", new Color(0f, 0f, 0f, 0.62f));

        var lines = TextWrap.Lines(texts.Content, (int)(TextWidth / (ContentFontSize * CharacterWidthPerFontSize)));
        var contentHeight = lines.Count * LineHeight;
        var panelHeight = 120f + contentHeight + 30f + 250f;
        var panel = OverlayLayout.Panel(SceneObject, "Panel", PanelColor, Centre, Vector2.Zero, new Vector2(PanelWidth, panelHeight));

        var top = panelHeight / 2;
        Text(panel, "Title", texts.Title, 44f, TextColor, new Vector2(0, top - 62), new Vector2(TextWidth, 60));
        for (var i = 0; i < lines.Count; i++)
            Text(panel, $"Content {i + 1}", lines[i], ContentFontSize, TextColor, new Vector2(0, top - 132 - i * LineHeight), new Vector2(TextWidth, LineHeight));

        var bottom = -panelHeight / 2;
        notice = Text(panel, "CancelMessage", texts.CancelMessage, 24f, NoticeColor, new Vector2(0, bottom + 232), new Vector2(TextWidth, 32));
        notice.SceneObject.SetActive(false);
        TermsOfServiceButton = LinkButton(panel, "TermsOfServiceButton", texts.TermsOfServiceButtonLabel, new Vector2(-215, bottom + 178), texts.TermsOfServiceUrl);
        PrivacyPolicyButton = LinkButton(panel, "PrivacyPolicyButton", texts.PrivacyPolicyButtonLabel, new Vector2(215, bottom + 178), texts.PrivacyPolicyUrl);
        AcceptButton = ButtonWith(panel, "AcceptButton", texts.AcceptButtonLabel, 34f, AcceptColor, new Vector2(0, bottom + 72), new Vector2(560, 84));
        AcceptButton.OnClick.AddListener(Accept);
    }

    private Button LinkButton(SceneObject parent, string name, string label, Vector2 position, string url)
    {
        var button = ButtonWith(parent, name, label, 30f, LinkColor, position, new Vector2(400, 66));
        button.OnClick.AddListener(() => AndroidDevice.For(Engine).Links.Open(url, "Privacy popup"));
        return button;
    }

    private static Button ButtonWith(SceneObject parent, string name, string label, float fontSize, Color color, Vector2 position, Vector2 size) =>
        OverlayLayout.Button(parent, name, label, fontSize, color, Color.White, Centre, position, size);

    private static Label Text(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 size) =>
        OverlayLayout.Text(parent, name, text, fontSize, color, Centre, position, size);
}
