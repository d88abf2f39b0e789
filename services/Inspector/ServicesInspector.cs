using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Services.Inspector;

/// <summary>
/// The services inspector: a panel over the top right of the game, opened and closed with F1 in
/// the window, that shows the snapshot of <see cref="InspectorSnapshot"/> on three pages and offers
/// every services operation as a button. It is built the first time it opens and refreshed a few
/// times a second while open; the window draws it again only when a line changed. Closed, it costs
/// nothing but its key listener.
/// </summary>
/// <remarks>
/// Main thread. It sits below the ad screens and the privacy popup, so an ad it starts covers it,
/// and above the game, which still gets the presses that miss the panel's buttons: a level can be
/// aimed and played with the panel open, the game showing through it. The bottom of the window
/// stays free for the banner. While a full-screen ad or the popup holds the keys, F1 waits.
/// </remarks>
public sealed class ServicesInspector : Component
{
    public const string ObjectName = "ServicesInspector";
    public const int CanvasSortOrder = 700;
    public const int LinesPerColumn = 20;
    public const double RefreshSeconds = 0.25;

    private static readonly Color Panel = new(0.06f, 0.07f, 0.10f);
    private static readonly Color Text = new(0.92f, 0.94f, 0.97f);
    private static readonly Color HeadingText = new(1f, 0.80f, 0.30f);
    private static readonly Color ButtonColor = new(0.22f, 0.36f, 0.62f);
    private static readonly Color TabColor = new(0.20f, 0.22f, 0.28f);
    private static readonly Color CurrentTabColor = new(0.36f, 0.40f, 0.50f);

    private readonly List<Label> left = new();
    private readonly List<Label> right = new();
    private readonly List<(string Page, Button Button)> tabs = new();
    private SceneObject? root;
    private Canvas? canvas;
    private double nextRefreshAt;
    private int screen;
    private ToolKeys? keys;

    public bool IsOpen => root is { ActiveSelf: true };

    /// <summary>The page on show: "Ads", "Parameters" or "Services".</summary>
    public string Page { get; private set; } = InspectorPages.Names[0];

    /// <summary>The panel's buttons (tabs, actions, Close) by their text, once it was built.</summary>
    public IReadOnlyDictionary<string, Button> Buttons => buttons;

    private readonly Dictionary<string, Button> buttons = new();

    /// <summary>The lines on show, left column then right.</summary>
    public IEnumerable<string> Lines => left.Concat(right).Select(l => l.Text).Where(t => t.Length > 0);

    /// <summary>Puts the inspector, closed, on an object of its own that survives scene loads; F1 toggles it.</summary>
    public static ServicesInspector Attach(Engine engine)
    {
        var holder = engine.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads();
        return holder.AddComponent<ServicesInspector>();
    }

    public void Toggle()
    {
        if (IsOpen)
            root!.SetActive(false);
        else
            Open();
    }

    public void Open()
    {
        root ??= Build();
        root.SetActive(true);
        Refresh();
    }

    /// <summary>Shows the page; asking for the page on show again turns to its next screen of lines.</summary>
    public void ShowPage(string page)
    {
        screen = page == Page ? screen + 1 : 0;
        Page = page;
        foreach (var (name, button) in tabs)
            button.PanelColor = name == page ? CurrentTabColor : TabColor;
        canvas?.MarkChanged();
        Refresh();
    }

    /// <summary>Writes the current snapshot into the lines.</summary>
    public void Refresh()
    {
        nextRefreshAt = Engine.Time.UnscaledTime + RefreshSeconds;
        var (leftLines, rightLines) = InspectorPages.Lay(InspectorSnapshot.Capture(Engine), Page);
        var perScreen = LinesPerColumn - 1;
        var screens = (Math.Max(leftLines.Count, rightLines.Count) + perScreen - 1) / perScreen;
        if (screen >= screens)
            screen = 0;
        var hint = screens > 1 ? $"{InspectorPages.Heading}screen {screen + 1} of {screens}: click {Page} for more" : "";
        var changed = Fill(left, leftLines, screen * perScreen, hint);
        changed |= Fill(right, rightLines, screen * perScreen, "");
        if (changed)
            canvas?.MarkChanged();
    }

    protected override void Awake()
    {
        keys = ToolKeys.For(Engine);
        keys.InspectorPressed += Toggle;
    }

    protected override void Update()
    {
        if (IsOpen && Engine.Time.UnscaledTime >= nextRefreshAt)
            Refresh();
    }

    protected override void OnDestroy()
    {
        if (keys is not null)
            keys.InspectorPressed -= Toggle;
    }

    /// <summary>Lines from <paramref name="first"/> on, with <paramref name="hint"/> on the last label; true when a label changed.</summary>
    private static bool Fill(List<Label> labels, List<string> lines, int first, string hint)
    {
        var changed = false;
        for (var i = 0; i < labels.Count; i++)
        {
            var at = first + i;
            var line = i == labels.Count - 1 ? hint : at < lines.Count ? lines[at] : "";
            var heading = line.StartsWith(InspectorPages.Heading, StringComparison.Ordinal);
            var (text, color) = (heading ? line[InspectorPages.Heading.Length..] : line, heading ? HeadingText : Text);
            changed |= labels[i].Text != text || labels[i].Color != color;
            labels[i].Text = text;
            labels[i].Color = color;
        }
        return changed;
    }

    // Canvas units on a 1280 x 720 reference: the panel fills the top right corner, 710 wide and 530
    // tall, so the bottom 190 units stay free for either kind of banner. Flush with two edges, it
    // leaves the window two parts of the scene to draw around it.
    private SceneObject Build()
    {
        var panel = Engine.CreateObject("InspectorPanel", Transform);
        canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        // Dozens of lines of text that change a few times a second at most: drawn once, shown as one picture.
        canvas.CacheDrawing = true;
        canvas.Opaque = true;
        var frame = Child(panel, "Frame", new Vector2(1f, 1f), Vector2.Zero, new Vector2(710, 530), new Vector2(1f, 1f));
        // The game's own controls move left of the panel while it is open, so they stay usable.
        frame.AddComponent<SafeAreaCover>().Edge = ScreenEdge.Right;
        var backdrop = frame.AddComponent<Image>();
        backdrop.Color = Panel;
        // The panel covers the middle of the window, where the vehicle is aimed: only its buttons take the pointer.
        backdrop.RaycastTarget = false;
        Label(frame, "Title", "Services inspector   (F1 closes)", 20, HeadingText, new Vector2(14, -10), new Vector2(380, 26));
        for (var i = 0; i < InspectorPages.Names.Length; i++)
        {
            var page = InspectorPages.Names[i];
            var tab = AddButton(frame, page, new Vector2(400 + i * 100, -10), new Vector2(96, 26), () => ShowPage(page));
            tab.PanelColor = page == Page ? CurrentTabColor : TabColor;
            tabs.Add((page, tab));
            buttons[page] = tab;
        }
        for (var i = 0; i < LinesPerColumn; i++)
        {
            left.Add(Label(frame, $"Left{i}", "", 15, Text, new Vector2(14, -44 - i * 19), new Vector2(336, 18)));
            right.Add(Label(frame, $"Right{i}", "", 15, Text, new Vector2(362, -44 - i * 19), new Vector2(336, 18)));
        }
        var actions = InspectorActions.All;
        for (var i = 0; i < actions.Count; i++)
        {
            var (label, run) = actions[i];
            var (row, column) = (i / 6, i % 6);
            buttons[label] = AddButton(frame, label, new Vector2(14 + column * 115, -438 - row * 38), new Vector2(109, 32), () => run(Engine));
            buttons[label].PanelColor = ButtonColor;
        }
        buttons["Close"] = AddButton(frame, "Close", new Vector2(14 + 5 * 115, -438 - 38), new Vector2(109, 32), Toggle);
        buttons["Close"].PanelColor = TabColor;
        return panel;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var obj = parent.Engine.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.Size = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A one-line label whose top left sits at <paramref name="topLeft"/> from the frame's top left.</summary>
    private static Label Label(SceneObject frame, string name, string text, float size, Color color, Vector2 topLeft, Vector2 box)
    {
        var obj = Child(frame, name, new Vector2(0f, 1f), topLeft, box, new Vector2(0f, 1f));
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.Left;
        return label;
    }

    private static Button AddButton(SceneObject frame, string text, Vector2 topLeft, Vector2 box, Action onClick)
    {
        var obj = Child(frame, text, new Vector2(0f, 1f), topLeft, box, new Vector2(0f, 1f));
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Child(obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, box - new Vector2(8, 0), new Vector2(0.5f, 0.5f)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = 15;
        label.Color = Color.White;
        return button;
    }
}
