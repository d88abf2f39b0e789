using System.Numerics;
using Game.Audio;
using Game.Haptics;
using Platform.Haptics;
using Platform.Physics;

namespace Game.Tests.Audio;

public sealed class ImpactSoundTests
{
    private static PlaySoundOnHit Crate(SoundScene s, bool singleHit = false)
    {
        var crate = s.Engine.CreateObject("Crate").AddComponent<PlaySoundOnHit>();
        crate.singleHit = singleHit;
        return crate;
    }

    [Theory]
    // Other collider's layer, impulse, the knock's volume (null: silent).
    [InlineData(0, 300f, 0.6f)]
    [InlineData(13, 0f, 0.2f)]
    [InlineData(13, 1e6f, 1f)]
    [InlineData(5, 300f, null)]
    [InlineData(16, 300f, null)]
    public void AHit_KnocksForThePlayerAndDefaultLayers_LouderForHarderHits(int layer, float impulse, float? volume)
    {
        using var s = new SoundScene();
        var crate = Crate(s);
        s.Run(0.2);
        crate.OnHit(layer, new Vector3(0, impulse, 0));
        if (volume is null)
        {
            Assert.Empty(s.Device.Opened);
            return;
        }
        Assert.Equal("hitingCrate", Assert.Single(s.Device.Voices).Clip.Name);
        Assert.Equal(volume.Value, s.Device.Voices[0].Volume, 4);
        Assert.Same(s.Manager.mixerGroup, crate.audioSource!.OutputGroup);
    }

    [Fact]
    public void TwoCrates_Hit50msApart_GiveOneSound_AndASingleHitCrateSwallowedByTheLimitStaysSilent()
    {
        using var s = new SoundScene();
        var first = Crate(s);
        var once = Crate(s, singleHit: true);
        s.Run(0.2);

        first.OnHit(0, Vector3.UnitY * 300);
        s.Run(0.05);
        once.OnHit(0, Vector3.UnitY * 300);
        Assert.Single(s.Device.Opened);
        Assert.True(once.wasHit);

        s.Run(0.5);
        once.OnHit(0, Vector3.UnitY * 300);
        first.OnHit(0, Vector3.UnitY * 300);
        Assert.Equal(2, s.Device.Opened.Count);
    }

    [Theory]
    [InlineData(0, 10.1f, true)]
    [InlineData(0, 10f, false)]
    [InlineData(16, 30f, false)]
    public void ACharacterPart_ThudsAboveTenUnitsPerSecond_ExceptAgainstItsOwnLayer(int layer, float speed, bool thud)
    {
        using var s = new SoundScene();
        s.Engine.GetSystem<VibrationSwitch>().Enabled = true;
        var part = s.Engine.CreateObject("Arm").AddComponent<PlayCharacterSoundOnHit>();
        s.Run(0.3);
        part.OnHit(layer, new Vector3(speed, 0, 0));
        Assert.Equal(thud ? ["hitingCharacter"] : [], s.Device.Opened);
        var haptics = s.Engine.GetSystem<HapticsLog>().Recent.Select(e => e.Type);
        Assert.Equal(thud ? [HapticType.LightImpact] : [], haptics);
    }

    [Fact]
    public void ABoxDroppedOnACrate_MakesItKnock()
    {
        using var s = new SoundScene();
        var crate = Crate(s);
        crate.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var box = s.Engine.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 3, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        s.Engine.RunFrames(60, 0.02);
        Assert.Contains("hitingCrate", s.Device.Opened);
    }
}
