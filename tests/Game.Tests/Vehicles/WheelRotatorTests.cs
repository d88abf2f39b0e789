using System.Numerics;
using Game.Vehicles;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Game.Tests.Vehicles;

public sealed class WheelRotatorTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWheel_TurnsByItsTravelOverItsCircumference_StartingFromTheOrigin(bool meshOnChild)
    {
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var wheel = engine.CreateObject("Wheel");
        // The cylinder's bounds reach (0.5, 1, 0.5): a radius of 1 mesh unit, whatever the scale.
        var meshObject = meshOnChild ? engine.CreateObject("Tyre", wheel.Transform) : wheel;
        meshObject.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cylinder;
        meshObject.Transform.LocalScale = new Vector3(0.5f, 0.1f, 0.5f);
        wheel.Transform.Position = new Vector3(3, 4, 0);
        var rotator = wheel.AddComponent<WheelRotator>();

        engine.RunFrame(1 / 60.0);
        Assert.Equal(1f, rotator.radius);
        AssertTurnedAboutX(wheel, 5 * 360f / (2 * MathF.PI));

        wheel.Transform.Position += new Vector3(MathF.PI, 0, 0);
        engine.RunFrame(1 / 60.0);
        AssertTurnedAboutX(wheel, 5 * 360f / (2 * MathF.PI) + 180f);
    }

    private static void AssertTurnedAboutX(SceneObject wheel, float degrees)
    {
        var expected = MathUtil.FromEuler(degrees, 0, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.Transform.LocalRotation)) > 0.9999f,
            $"expected {degrees} degrees about x, got {MathUtil.ToEuler(wheel.Transform.LocalRotation)}");
    }
}
