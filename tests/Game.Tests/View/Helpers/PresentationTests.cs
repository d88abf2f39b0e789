using System.Numerics;
using Game.View;
using Platform.Animation;
using Platform.Input;
using Platform.Rendering;

namespace Game.Tests.View.Helpers;

/// <summary>The helpers that move materials and objects or toggle presentation texts.</summary>
public sealed class PresentationTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, -1.3f)]
    [InlineData(-3.3f, 2.9f)]
    public void ATextureOffset_StaysWithinAWholeRepeat(float x, float y)
    {
        using var run = new HelperEngine();
        var obj = run.Engine.CreateObject("Stripe");
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.AddComponent<OffsetTexture>().offsetVector = new Vector2(x, y);

        for (var i = 0; i < 300; i++)
        {
            run.Frames(1, 1.0 / 30);
            var offset = renderer.Material.MainTextureOffset;
            Assert.True(MathF.Abs(offset.X) < 1f && MathF.Abs(offset.Y) < 1f, $"offset {offset} left (-1, 1)");
        }
        Assert.NotEqual(Vector2.Zero, renderer.Material.MainTextureOffset);
    }

    [Fact]
    public void RotateMe_SpinsOnlyWhileItsRendererIsInTheMainCamerasView()
    {
        using var run = new HelperEngine();
        var camera = run.Engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var sign = run.Engine.CreateObject("Sign");
        sign.AddComponent<MeshRenderer>();
        sign.Transform.Position = new Vector3(0, 0, -10);
        var spinner = sign.AddComponent<RotateMe>();
        spinner.rotateVector = new Vector3(0, 90, 0);

        run.Seconds(0.5);
        Assert.False(spinner.Enabled);
        Assert.Equal(Quaternion.Identity, sign.Transform.LocalRotation);

        sign.Transform.Position = new Vector3(0, 0, 10);
        run.Frames(1);
        Assert.True(spinner.Enabled);
        run.Seconds(1);
        Assert.InRange(AngleOf(sign.Transform.LocalRotation), 85f, 95f);

        sign.Transform.Position = new Vector3(0, 0, -10);
        run.Frames(1);
        var rotation = sign.Transform.LocalRotation;
        run.Seconds(0.5);
        Assert.False(spinner.Enabled);
        Assert.Equal(rotation, sign.Transform.LocalRotation);
    }

    [Fact]
    public void ShowOnKeyDown_StartsHidden_PopsUpOnTheFirstQ_AndShrinksOnTheNext()
    {
        using var run = new HelperEngine();
        var banner = run.Engine.CreateObject("Banner");
        banner.AddComponent<ShowOnKeyDown>();
        run.Frames(1);
        Assert.Equal(new Vector3(ShowOnKeyDown.HiddenScale), banner.Transform.LocalScale);

        run.Press(Key.W);
        Assert.Equal(new Vector3(ShowOnKeyDown.HiddenScale), banner.Transform.LocalScale);

        run.Press(Key.Q);
        run.Seconds(0.5);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);

        run.Press(Key.Q);
        run.Seconds(0.2);
        Assert.Equal(new Vector3(ShowOnKeyDown.HiddenScale), banner.Transform.LocalScale);
    }

    [Fact]
    public void TextForVideo_FiresShowThenHideOnEachPressOfItsKey()
    {
        using var run = new HelperEngine();
        var text = run.Engine.CreateObject("Caption");
        var animator = text.AddComponent<ClipAnimator>();
        var fired = new List<string>();
        animator.TriggerFired += fired.Add;
        text.AddComponent<TextForVideoController>().key = Key.V;

        run.Press(Key.V);
        run.Press(Key.Q);
        run.Press(Key.V);
        run.Press(Key.V);

        Assert.Equal(["showTrigger", "hideTrigger", "showTrigger"], fired);
    }

    [Fact]
    public void RootMotionOff_LeavesOutRootMotionWhileItsStatePlays()
    {
        using var run = new HelperEngine();
        var body = run.Engine.CreateObject("Body");
        var animator = body.AddComponent<ClipAnimator>();
        animator.Clips.Add(new ProceduralClip { Name = "Fall" });
        animator.Clips.Add(new ProceduralClip { Name = "Idle" });
        body.AddComponent<RootMotionOff>().state = "Fall";

        animator.Play("Idle");
        Assert.True(animator.ApplyRootMotion);
        animator.Play("Fall");
        Assert.False(animator.ApplyRootMotion);
        run.Seconds(0.3);
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
        animator.Play("Idle");
        Assert.True(animator.ApplyRootMotion);
        run.Seconds(0.3);
        Assert.NotEqual(Vector3.Zero, body.Transform.LocalPosition);
        animator.Play("Fall");
        animator.Play("Idle");
        Assert.True(animator.ApplyRootMotion);
        animator.Play("Fall");
        animator.Stop();
        Assert.True(animator.ApplyRootMotion);
    }

    private static float AngleOf(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
}
