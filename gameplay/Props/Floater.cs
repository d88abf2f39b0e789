using Platform.Core;
using Platform.Rendering;
using Platform.Tweening;

namespace Game.Props;

/// <summary>A floating hint that bobs for ever and fades out when the vehicle is launched.</summary>
public sealed class Floater : Component
{
    public static readonly string BaseColor = "_BaseColor";

    public Material? material;
    public float amplitude = 11f;
    public float speed = 1f;
    public bool topDown = true;

    protected override void Start()
    {
        material = GetComponent<MeshRenderer>()?.Material;
        var tween = topDown
            ? Transform.TweenLocalY(amplitude, speed)
            : Transform.TweenLocalX(amplitude, speed);
        tween.SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong);
    }

    public void Dissapear()
    {
        if (material is null)
            return;
        var color = material.GetColor(BaseColor);
        var target = material;
        Engine.Tweens.Value(color.A, 0f, 0.5f, a => target.SetColor(BaseColor, color.WithAlpha(a)), this);
    }
}
