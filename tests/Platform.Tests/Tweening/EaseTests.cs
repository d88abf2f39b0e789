using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 3f));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
        // Just inside the ends the curve is continuous with them.
        Assert.InRange(Eases.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_scale_tween_with_any_ease_lands_exactly_on_its_target(Ease ease)
    {
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var obj = engine.CreateObject("label");
        var target = new Vector3(1.1f, 0.3f, 7.77f);
        engine.Tweens.Scale(obj.Transform, target, 0.1f).SetEase(ease);

        // 1/60 s frames do not divide 0.1 s: the last frame overshoots the duration.
        engine.RunFrames(7);

        Assert.Equal(target, obj.Transform.LocalScale);
        Assert.False(engine.Tweens.IsTweening(obj.Transform));
    }

    [Fact]
    public void Curves_have_their_characteristic_shapes()
    {
        var samples = Enumerable.Range(1, 999).Select(i => i / 1000f).ToArray();
        float Max(Ease e) => samples.Max(t => Eases.Evaluate(e, t));
        float Min(Ease e) => samples.Min(t => Eases.Evaluate(e, t));

        // Spring: overshoots noticeably, then settles back under the end value at least once.
        Assert.InRange(Max(Ease.Spring), 1.1f, 1.5f);
        Assert.Contains(samples.SkipWhile(t => Eases.Evaluate(Ease.Spring, t) < 1f), t => Eases.Evaluate(Ease.Spring, t) < 1f);

        // Shake: wanders on both sides of the straight path, less so towards the end.
        var deviations = samples.Select(t => Eases.Evaluate(Ease.Shake, t) - t).ToArray();
        Assert.True(deviations.Max() > 0.1f && deviations.Min() < -0.1f);
        Assert.True(deviations.Skip(900).Max(MathF.Abs) < deviations.Take(200).Max(MathF.Abs) / 3);

        // Out-bounce never passes the end value and touches it between bounces.
        Assert.True(Max(Ease.OutBounce) <= 1f);
        Assert.InRange(Eases.Evaluate(Ease.OutBounce, 1f / 2.75f), 0.999f, 1f);

        // The plain curves stay between the ends and are symmetric where they should be.
        foreach (var e in new[] { Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InOutSine, Ease.InOutEase })
        {
            Assert.True(Min(e) >= 0f && Max(e) <= 1f, e.ToString());
            Assert.True(samples.Zip(samples.Skip(1)).All(p => Eases.Evaluate(e, p.First) <= Eases.Evaluate(e, p.Second)), $"{e} is monotonic");
        }
        foreach (var e in new[] { Ease.InOutQuad, Ease.InOutSine, Ease.InOutEase })
            Assert.Equal(0.5f, Eases.Evaluate(e, 0.5f), 5);
        Assert.True(Eases.Evaluate(Ease.InQuad, 0.3f) < 0.3f && Eases.Evaluate(Ease.OutQuad, 0.3f) > 0.3f);
    }
}
