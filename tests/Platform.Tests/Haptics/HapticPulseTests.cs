/*
 * Plays a success haptic and follows the one overlay element that draws it, describing its shapes
 * afresh before the buzz, at its start, after 6 frames and after 36, since running frames is what
 * ages it.
 */
using Platform.Core;
using Platform.Diagnostics;
using Platform.Haptics;
using Platform.Rendering;

namespace Platform.Tests.Haptics;

public sealed class HapticPulseTests
{
    [Fact]
    public void ABuzz_ShowsAsAFadingFrameRoundTheScreen_UnderTheCanvases()
    {
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        engine.Screen.Width = 800;
        engine.Screen.Height = 600;
        var haptics = engine.GetSystem<HapticsLog>();
        var pulse = Assert.Single(engine.OverlayElements);
        List<OverlayShape> Shapes()
        {
            var shapes = new List<OverlayShape>();
            pulse.Describe(engine.DescribeFrame(), shapes);
            return shapes;
        }

        Assert.Empty(Shapes());
        haptics.Play(HapticType.Success, vibrateFallback: false, alsoRumble: false, controllerId: -1);
        var start = Assert.Single(Shapes());
        engine.RunFrames(6);
        var later = Assert.Single(Shapes());
        engine.RunFrames(30);

        Assert.Equal(OverlayLayer.UnderCanvases, pulse.Layer);
        // No frame has run since Play, so this is the pulse at age zero: 16 thick round the whole
        // 800 by 600 screen, with alpha 160/255, about 0.63.
        Assert.Equal((OverlayShapeKind.Outline, new Rect(0, 0, 800, 600), 16f, 160 / 255f), (start.Kind, start.Rect, start.Thickness, start.Color.A));
        Assert.True(later.Thickness < start.Thickness && later.Color.A < start.Color.A, "the frame fades as the buzz ages");
        Assert.Empty(Shapes());
    }
}
