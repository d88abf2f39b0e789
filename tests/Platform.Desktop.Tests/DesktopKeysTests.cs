using Platform.Core;
using Platform.Desktop.Input;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

public class DesktopKeysTests
{
    [Fact]
    public void P_PausesAndResumes_OnEachPress_AndEscEndsTheRun_PausedOrNot()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineSetup { Input = input, Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        bool Frame(params Key[] held)
        {
            foreach (var key in new[] { Key.P, Key.Escape })
                input.SetKey(key, held.Contains(key));
            engine.RunFrame(1 / 60.0);
            return DesktopKeys.Apply(engine);
        }

        Assert.True(Frame(Key.P));
        Assert.True(engine.IsPaused);
        Assert.True(Frame(Key.P));
        Assert.True(engine.IsPaused, "a held key is one press");
        Assert.True(Frame());
        Assert.True(Frame(Key.P));
        Assert.False(engine.IsPaused);
        Assert.True(Frame());
        Assert.True(Frame(Key.P));
        Assert.False(Frame(Key.Escape));
    }

    [Fact]
    public void F1_IsPassedToTheTools_OncePerPress_AlsoWhilePaused()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineSetup { Input = input, Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        var presses = 0;
        ToolKeys.For(engine).InspectorPressed += () => presses++;
        void Frame(bool held)
        {
            input.SetKey(Key.F1, held);
            engine.RunFrame(1 / 60.0);
            DesktopKeys.Apply(engine);
        }

        Frame(true);
        Frame(true);
        Frame(false);
        engine.IsPaused = true;
        Frame(true);

        Assert.Equal(2, presses);
    }

    [Fact]
    public void ThePausePanel_IsTheKeysOverlayElement_AndShowsOnlyWhilePaused()
    {
        using var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        DesktopKeys.Apply(engine);
        DesktopKeys.Apply(engine);
        var panel = Assert.Single(engine.OverlayElements);
        var shapes = new List<OverlayShape>();

        panel.Describe(engine.DescribeFrame(), shapes);
        Assert.Empty(shapes);
        engine.IsPaused = true;
        panel.Describe(engine.DescribeFrame(), shapes);

        Assert.Equal(OverlayLayer.OverCanvases, panel.Layer);
        Assert.Equal([(OverlayShapeKind.Fill, null), (OverlayShapeKind.Text, "PAUSED"), (OverlayShapeKind.Text, "P  RESUME     ESC  QUIT")],
            shapes.Select(s => (s.Kind, s.Text)));
        Assert.Equal(new Rect(0, 0, 1280, 720), shapes[0].Rect);
    }
}
