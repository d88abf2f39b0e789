using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>A door with a glass pane: every hit on the door breaks the pane.</summary>
public sealed class Door : Component
{
    public bool useBreakableWindows = true;
    public BreakableWindow? breakableWindow;

    protected override void Awake()
    {
        if (useBreakableWindows)
            breakableWindow = GetComponent<BreakableWindow>() ?? GetComponentInChildren<BreakableWindow>(includeInactive: true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (useBreakableWindows)
            breakableWindow?.BreakWindow();
    }
}
