using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.View;

/// <summary>
/// Scrolls its renderer's main texture by <see cref="offsetVector"/> texture units per second. The
/// offset is kept as a remainder of 1, so it stays within (−1, 1) however long it runs.
/// </summary>
public sealed class OffsetTexture : Component
{
    public Vector2 offsetVector = new(0, 1);
    public bool playAtStart = true;
    public bool isPlaying;
    public Material? mat;

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected override void Start()
    {
        mat = GetComponent<MeshRenderer>()?.Material;
        if (playAtStart)
            Play();
    }

    protected override void Update()
    {
        if (!isPlaying || mat is null)
            return;
        var dt = Engine.Time.DeltaTime;
        var offset = mat.MainTextureOffset;
        // C#'s % keeps the sign of the dividend, as a floating-point remainder does.
        mat.MainTextureOffset = new Vector2((offset.X + offsetVector.X * dt) % 1f, (offset.Y + offsetVector.Y * dt) % 1f);
    }
}
