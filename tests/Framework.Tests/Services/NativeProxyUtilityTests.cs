using Ambrel;
using Platform.Core;

namespace Framework.Tests.Services;

public sealed class NativeProxyUtilityTests : IDisposable
{
    private readonly FrameworkFixture fixture = new("{}");

    public void Dispose() => fixture.Dispose();

    public sealed class Receiver : Component
    {
        public string? Label;
    }

    public sealed class Helper : Component;

    [Fact]
    public void Receivers_LiveUnderOnePersistentParent_AndAreCreatedOnce()
    {
        var initialized = 0;

        var first = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("Bridge", [typeof(Helper)], r => { r.Label = "set"; initialized++; });
        var again = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("Bridge", null, _ => initialized++);

        Assert.Same(first, again);
        Assert.Equal(1, initialized);
        Assert.Equal(NativeProxyUtility.NativeProxyParentName, first.SceneObject.Transform.Parent!.SceneObject.Name);
        Assert.Same(fixture.Engine.Scenes.Persistent, first.SceneObject.Scene);
        Assert.NotNull(first.SceneObject.GetComponent<Helper>());
    }

    [Fact]
    public void RemovedReceiver_IsDestroyedAndForgotten()
    {
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("Gone");

        NativeProxyUtility.RemoveNativeProxy<Receiver>("Gone");
        fixture.Engine.RunFrame(1 / 60.0);

        Assert.True(receiver.IsDestroyed);
        Assert.Null(NativeProxyUtility.GetNativeProxy<Receiver>("Gone"));
    }
}
