using Game.Effects;
using Game.View;
using Platform.Rendering;

namespace Game.Tests.View.Helpers;

public sealed class QualityControllerTests
{
    [Theory]
    // A slow device steps down one level per interval after the warm-up and stops at 0, storing it.
    [InlineData(1.0 / 20, 0, new[] { 1, 0 })]
    // A fast device keeps the highest level and stores it without applying anything.
    [InlineData(1.0 / 60, 2, new int[0])]
    // Just under the target rate still steps down.
    [InlineData(1.0 / 29, 0, new[] { 1, 0 })]
    public void TheFirstRun_PicksTheHighestLevelThatKeepsUp_AndStoresIt(double frame, int stored, int[] applied)
    {
        using var run = new HelperEngine();
        var controller = run.Engine.CreateObject("Game").AddComponent<QualityController>();

        run.Seconds(3.0, frame);
        Assert.False(run.Engine.Preferences.HasKey(QualityController.QualityIdKey));
        run.Seconds(5.0, frame);

        Assert.True(controller.qualitySet);
        Assert.Equal(stored, run.Engine.Preferences.GetInt(QualityController.QualityIdKey, -1));
        Assert.Equal(stored, run.Engine.GetSystem<QualitySettings>().Level);
        Assert.Equal(applied.Select(l => "Quality set to: " + l), run.Messages.Where(m => m.StartsWith("Quality set to: ")));
    }

    [Fact]
    public void AStoredLevel_IsAppliedAtOnce_AndTheFrameRateCheckNeverRuns()
    {
        using var run = new HelperEngine();
        run.Engine.Preferences.SetInt(QualityController.QualityIdKey, 1);
        var controller = run.Engine.CreateObject("Game").AddComponent<QualityController>();

        run.Seconds(6.0, 1.0 / 10);

        Assert.Equal(1, controller.quality);
        Assert.Equal(0, controller.intervalsChecked);
        Assert.Equal(1, run.Engine.GetSystem<QualitySettings>().Level);
        Assert.Equal(["Quality set to: 1"], run.Messages.Where(m => m.StartsWith("Quality set to: ")));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 18)]
    [InlineData(2, 25)]
    public void LowerLevels_SpawnFewerBurstPieces(int level, int pieces)
    {
        using var run = new HelperEngine();
        run.Engine.GetSystem<QualitySettings>().Level = level;
        var burst = run.Engine.CreateObject("Sparks").AddComponent<ParticleBurst>();
        burst.count = 25;
        run.Frames(1);

        Assert.Equal(pieces, burst.AliveCount);
    }
}
