using Ambrel.CrossPromo;
using Platform.Core;
using Platform.Rendering;
using Platform.Video;
using static Framework.Tests.CrossPromo.CrossPromoFixture;

namespace Framework.Tests.CrossPromo;

public sealed class EmbeddedSquareTests : IDisposable
{
    private readonly CrossPromoFixture fixture;
    private readonly TrackingServer server = new();
    private readonly SceneObject host;
    private readonly Texture texture = new(new Pixels(8, 8));
    private readonly List<string> events = new();
    private readonly List<EmbeddedSquare> hiddenByCallback = new();

    public EmbeddedSquareTests() : this("ShowNextVideo")
    {
    }

    private EmbeddedSquareTests(string behaviourOnClick)
    {
        fixture = new CrossPromoFixture($$"""
            { "waterfallsSource": "{{typeof(ManualWaterfallsSource).FullName}}",
              "embeddedSquareConfiguration": { "behaviourOnClick": "{{behaviourOnClick}}" } }
            """);
        var folder = Path.Combine(fixture.Framework.Root, "creatives");
        Directory.CreateDirectory(folder);
        // Each app's video is one 0.2 s frame of its own colour; "broken" gets a file that is no animation.
        fixture.Assets.PathOf = url =>
        {
            var app = new Uri(url).Segments[1].TrimEnd('/');
            var path = Path.Combine(folder, app + ".gif");
            File.WriteAllBytes(path, app == "broken" ? "not a gif"u8.ToArray() : TestGif.Write(2, 2, [app == "b" ? 1 : 0], delayHundredths: 20));
            return path;
        };
        fixture.Start();
        host = fixture.Framework.Engine.CreateObject("square host");
    }

    public void Dispose()
    {
        fixture.Dispose();
        server.Dispose();
    }

    private EmbeddedSquare Square(params string[] apps)
    {
        fixture.Deliver(AdUnit.EmbeddedSquare, apps.Select(a => Ad(a, host: "", click: server.Url("click"))).ToArray());
        fixture.FinishAllDownloads();
        var square = Assert.IsType<EmbeddedSquare>(fixture.Service.GetAd(AdUnit.EmbeddedSquare));
        square.Shown += () => events.Add("shown " + square.CurrentlyDisplayedAdInfo.promotedAppId);
        square.ShowFailed += () => events.Add("failed");
        square.Hidden += () => events.Add("hidden");
        square.Clicked += () => events.Add("clicked");
        return square;
    }

    private void Show(EmbeddedSquare square) => square.Show(texture, host, hiddenByCallback.Add);

    /// <summary>Runs frames while downloads the impressions ask for are finished, as a server would.</summary>
    private void Play(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1 / 60.0)
        {
            fixture.FinishAllDownloads();
            fixture.Framework.Engine.RunFrame(1 / 60.0);
        }
    }

    [Fact]
    public void Show_ChecksItsArgumentsInOrder_AndTheContractsShowIsNotSupported()
    {
        var square = Square("a");

        Assert.Throws<ArgumentNullException>("hideElementDisplayingAdHandler", () => square.Show(null!, null!, null!));
        Assert.Throws<ArgumentNullException>("host", () => square.Show(texture, null!, _ => { }));
        Assert.Throws<ArgumentNullException>("targetTexture", () => square.Show(null!, host, _ => { }));
        Assert.StartsWith("This method is not supported for EmbeddedSquare.", Assert.Throws<NotSupportedException>(() => ((IAd)square).Show()).Message);
        Assert.Empty(events);
    }

    [Fact]
    public void ADisplay_PlaysTheVideoIntoTheTexture_AndReportsItsImpression()
    {
        var square = Square("a", "b");

        Show(square);

        var player = Assert.Single(host.Components.OfType<VideoPlayer>());
        Assert.True(player.IsPlaying);
        Assert.Equal(TestGif.Palette[0], texture.Pixels[7, 7]);
        Assert.Equal(["shown a"], events);
        Assert.Equal(1, fixture.Service.ImpressionsReported);
        Assert.Equal(1, fixture.Queue(AdUnit.EmbeddedSquare).CurrentAdIndex);
    }

    [Fact]
    public void AtTheEndOfItsVideo_TheSquareMovesOnToTheNextApp()
    {
        var square = Square("a", "b");
        Show(square);

        Play(0.25);

        Assert.Equal(["shown a", "shown b"], events);
        Assert.Equal(TestGif.Palette[1], texture.Pixels[0, 0]);
        Assert.Equal(2, fixture.Service.ImpressionsReported);
        Assert.Single(host.Components.OfType<VideoPlayer>());
    }

    [Fact]
    public void InManualMode_TheVideoLoops_OrTheSquareHidesAtItsEnd()
    {
        var looping = Square("a", "b");
        looping.AutoDisplayNextCreation = false;
        Show(looping);
        Play(0.7);

        Assert.Equal(["shown a"], events);
        Assert.True(looping.VideoPlayer!.IsLooping);
        Assert.True(looping.VideoPlayer.IsPlaying);

        looping.Hide();
        events.Clear();
        var once = Square("a");
        once.AutoDisplayNextCreation = false;
        once.LoopCreationInManualMode = false;
        Show(once);
        Play(0.25);

        Assert.Equal(["shown a", "hidden"], events);
        Assert.True(once.IsDestroyed);
        Assert.Equal([looping, once], hiddenByCallback);
        Assert.Empty(host.Components.OfType<VideoPlayer>());
        Assert.Throws<InvalidOperationException>(once.Hide);
    }

    [Fact]
    public void AClick_WhileTheLastOneIsHandled_DoesNothing_AndShowNextVideoShowsTheOnlyReadyAppAgain()
    {
        server.Answer("click", 200);
        var square = Square("a");
        Show(square);

        square.Click();
        square.Click();
        Assert.True(square.IsHandlingClick);
        fixture.Framework.RunUntil(() => !square.IsHandlingClick);

        Assert.Equal(["shown a", "clicked", "shown a"], events);
        Assert.Equal(1, fixture.Service.ClicksReported);
        Assert.Equal(1, server.RequestsFor("click"));
    }

    [Fact]
    public void WithNoAdReady_ANextVideoHidesTheSquare()
    {
        var square = Square("a");
        Show(square);
        fixture.Deliver(AdUnit.EmbeddedSquare);

        square.Next();

        Assert.Equal(["shown a", "hidden"], events);
        Assert.Equal([square], hiddenByCallback);
        Assert.Throws<InvalidOperationException>(square.Next);
    }

    [Fact]
    public void AVideoThePlayerCannotDecode_FailsTheSquare_WithoutAnImpression()
    {
        var square = Square("broken");

        Show(square);

        Assert.Equal(["failed", "hidden"], events);
        Assert.Equal(0, fixture.Service.ImpressionsReported);
        Assert.Contains(fixture.Errors, e => e.StartsWith("[CP] Could not play the embedded square's video", StringComparison.Ordinal));
    }

    [Fact]
    public void AShowFromAnotherThread_DisplaysOnTheMainThreadAtTheNextFrame()
    {
        var square = Square("a");

        var worker = new Thread(() => Show(square));
        worker.Start();
        worker.Join();
        Assert.Empty(events);
        fixture.RunFrames(1);

        Assert.Equal(["shown a"], events);
    }

    [Fact]
    public void TheView_ShowsASquareWhenOneIsReady_PassesPressesOn_AndEmptiesWhenItHides()
    {
        server.Answer("click", 200);
        var view = EmbeddedSquareView.Create(fixture.Framework.Engine);
        view.ServiceLookup = () => fixture.Service;
        fixture.RunFrames(2);
        Assert.False(view.Screen!.ActiveSelf);

        fixture.Deliver(AdUnit.EmbeddedSquare, Ad("a", host: "", click: server.Url("click")));
        fixture.FinishAllDownloads();
        fixture.Framework.Engine.RunSeconds(1.1);

        Assert.True(view.Screen.ActiveSelf);
        Assert.Equal(TestGif.Palette[0], view.Screen.GetComponent<Platform.UI.Image>()!.Texture![0, 0]);
        // A press and release over the square, as the pointer gives them.
        var input = (Platform.Input.ScriptedInput)fixture.Framework.Engine.Input.Source;
        var centre = view.Screen.GetComponent<Platform.UI.Image>()!.GetScreenRect().Center;
        input.Enqueue(i => i.SetPointer(centre, held: true));
        input.Enqueue(i => i.SetPointer(centre, held: false));
        fixture.RunFrames(3);
        fixture.Framework.RunUntil(() => server.RequestsFor("click") == 1 && !view.Square!.IsHandlingClick);

        fixture.Deliver(AdUnit.EmbeddedSquare);
        Play(0.25);
        Assert.Null(view.Square);
        Assert.False(view.Screen.ActiveSelf);
    }

    [Fact]
    public void TheView_UnderAWindowOverTheGame_TakesNoSquare_AndTheOneShowingStandsStillUnseen()
    {
        var engine = fixture.Framework.Engine;
        var view = EmbeddedSquareView.Create(engine);
        view.ServiceLookup = () => fixture.Service;
        var popup = new object();
        Platform.UI.ModalWindows.For(engine).Opened(popup);
        fixture.Deliver(AdUnit.EmbeddedSquare, Ad("a", host: ""), Ad("b", host: ""));
        fixture.FinishAllDownloads();
        Play(2);
        Assert.Null(view.Square);
        Assert.Equal(0, fixture.Service.ImpressionsReported);

        Platform.UI.ModalWindows.For(engine).Closed(popup);
        Play(0.1);
        Assert.True(view.Screen!.ActiveSelf);
        Assert.Equal(1, fixture.Service.ImpressionsReported);

        // Each video lasts 0.2 s and the next follows: under the window, none plays on.
        Platform.UI.ModalWindows.For(engine).Opened(popup);
        Play(1);
        Assert.False(view.Screen.ActiveSelf);
        Assert.Equal(1, fixture.Service.ImpressionsReported);
        Platform.UI.ModalWindows.For(engine).Closed(popup);
        Play(0.5);
        Assert.True(view.Screen.ActiveSelf);
        Assert.True(fixture.Service.ImpressionsReported > 1);
    }

    public sealed class WithHideOnClick : IDisposable
    {
        private readonly EmbeddedSquareTests tests = new("Hide");

        public void Dispose() => tests.Dispose();

        [Fact]
        public void AClick_HidesTheSquare_AfterRaisingClicked()
        {
            tests.server.Answer("click", 200);
            var square = tests.Square("a");
            tests.Show(square);

            square.Click();

            Assert.Equal(["shown a", "clicked", "hidden"], tests.events);
        }
    }
}
