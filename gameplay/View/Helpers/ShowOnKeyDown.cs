using Platform.Core;
using Platform.Input;
using Platform.Tweening;

namespace Game.View;

/// <summary>
/// A presentation banner toggled with the Q key: it starts shrunk out of sight, pops up with a
/// bounce on the first press and shrinks away again on the next.
/// </summary>
public sealed class ShowOnKeyDown : Component
{
    public const float HiddenScale = 0.001f;

    public bool show;

    protected override void Start() => Transform.LocalScale = new System.Numerics.Vector3(HiddenScale);

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Q))
            return;
        Transform.KillTweens();
        if (show)
            Transform.TweenScale(HiddenScale, 0.2f);
        else
            Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBounce);
        show = !show;
    }
}
