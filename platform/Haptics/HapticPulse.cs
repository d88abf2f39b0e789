using Platform.Core;
using Platform.Rendering;

namespace Platform.Haptics;

/// <summary>How a machine without a motor shows a buzz: a fading amber frame round the screen, strongest as the request starts.</summary>
internal sealed class HapticPulse(HapticsLog haptics, Engine engine) : IOverlayElement
{
    public OverlayLayer Layer => OverlayLayer.UnderCanvases;

    public void Describe(RenderFrame frame, List<OverlayShape> shapes)
    {
        if (haptics.Latest is not { } latest)
            return;
        var age = engine.Time.UnscaledTime - latest.UnscaledTime;
        var length = Math.Max(0.25, latest.Duration);
        var strength = haptics.IsContinuousPlaying ? 0.6 : 1 - age / length;
        if (strength <= 0)
            return;
        var alpha = (byte)Math.Clamp(200 * strength * Math.Max(0.3f, latest.Intensity), 0, 255);
        var thickness = 6 + 10 * (float)strength;
        shapes.Add(OverlayShape.Outline(new Rect(0, 0, frame.Width, frame.Height), thickness, new Color(1f, 170 / 255f, 40 / 255f, alpha / 255f)));
    }
}
