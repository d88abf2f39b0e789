namespace Platform.UI;

/// <summary>
/// Marks an overlay element that sits against an edge of the screen and takes its rectangle out
/// of the <see cref="SafeArea"/> while it is on screen: a banner, the embedded square, a tool
/// panel. Activating or hiding the element is all it takes; the element needs a layout (a
/// <see cref="UIRect"/>) under a canvas.
/// </summary>
public sealed class SafeAreaCover : Core.Component
{
    /// <summary>The edge the element sits against: the safe area ends where the element begins, seen from the opposite edge.</summary>
    public ScreenEdge Edge { get; set; } = ScreenEdge.Bottom;

    protected internal override void OnEnable() => SafeArea.For(Engine).Add(this);

    protected internal override void OnDisable() => SafeArea.For(Engine).Remove(this);
}
