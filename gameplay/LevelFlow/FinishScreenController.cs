using Platform.Core;
using Platform.Input;
using Platform.Tweening;

namespace Game.LevelFlow;

/// <summary>The win text with its effect, and the so-close text shown once while space is held.</summary>
public sealed class FinishScreenController : Singleton<FinishScreenController>
{
    public SceneObject? finishFX;
    public SceneObject? winText;
    public SceneObject? soCloseText;
    public bool wasSoCloseShown;

    public void ShowFinishScreen()
    {
        finishFX?.SetActive(true);
        PopIn(winText);
    }

    public void ShowSoClose()
    {
        wasSoCloseShown = true;
        PopIn(soCloseText);
    }

    private static void PopIn(SceneObject? text)
    {
        if (text is null)
            return;
        text.SetActive(true);
        text.Transform.LocalScale = new System.Numerics.Vector3(0.001f);
        text.Transform.TweenScale(1f, 1f).SetEase(Ease.Spring);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKey(Key.Space) && !wasSoCloseShown)
            ShowSoClose();
    }
}
