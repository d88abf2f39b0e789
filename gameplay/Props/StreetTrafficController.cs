using Platform.Core;
using Platform.Physics;
using Platform.Timeline;

namespace Game.Props;

/// <summary>Starts the street traffic timeline the first time the character enters.</summary>
public sealed class StreetTrafficController : Component
{
    public bool wasTriggered;
    public TimelinePlayer? director;

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasTriggered || !CharacterTrigger.IsCharacter(other))
            return;
        wasTriggered = true;
        director?.Play();
    }
}
