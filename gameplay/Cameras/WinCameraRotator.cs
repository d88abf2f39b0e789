using Platform.CameraRig;
using Platform.Core;

namespace Game.Cameras;

/// <summary>Turns the win camera around its target at <see cref="speed"/> degrees per second once playing.</summary>
public sealed class WinCameraRotator : Component
{
    public float speed = 30f;
    public bool playing;

    private OrbitalBody? orbital;

    public OrbitalBody? Orbital => orbital;

    protected override void Start()
    {
        orbital = GetComponent<OrbitalBody>();
    }

    protected override void Update()
    {
        if (!playing || orbital is null)
            return;
        // The remainder keeps the sign of the sum, so a negative speed stays within (-360, 0].
        orbital.HorizontalAxisValue = (orbital.HorizontalAxisValue + speed * Engine.Time.DeltaTime) % 360f;
    }
}
