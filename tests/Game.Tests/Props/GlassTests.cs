using System.Numerics;
using Game.Props;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Props;

public sealed class GlassTests
{
    private const int GlassLayer = 8;

    private static BreakableWindow Pane(PropsLevel level, Transform? parent = null, bool preCalculate = true)
    {
        var obj = level.Engine.CreateObject("Pane", parent);
        obj.Layer = GlassLayer;
        obj.Transform.Position = new Vector3(0, 2, 0);
        obj.Transform.LocalScale = new Vector3(2, 3, 0.05f);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<MeshRenderer>().Color = new Color(0.8f, 0.9f, 1f, 0.3f);
        obj.AddComponent<AudioSource>();
        obj.SetActive(false);
        var pane = obj.AddComponent<BreakableWindow>();
        pane.preCalculate = preCalculate;
        pane.partsX = 4;
        pane.partsY = 3;
        obj.SetActive(true);
        return pane;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Breaking_ReplacesThePaneByItsGridOfSplinters_AndPaysOnce(bool preCalculate)
    {
        using var level = new PropsLevel();
        var pane = Pane(level, preCalculate: preCalculate);
        Assert.Equal(preCalculate ? 12 : 0, pane.Splinters.Count);
        Assert.All(pane.Splinters, s => Assert.False(s.ActiveInHierarchy));

        var splinters = pane.BreakWindow();
        var again = pane.BreakWindow();
        level.Engine.RunFrame(1 / 60.0);

        Assert.Equal(1000, level.Coins.coins);
        Assert.Same(splinters, again);
        Assert.Equal(12, splinters.Count);
        Assert.True(pane.isBroken);
        Assert.Null(pane.GetComponent<BoxCollider>());
        Assert.Null(pane.GetComponent<MeshRenderer>());
        Assert.True(level.Engine.Physics.GetIgnoreLayerCollision(GlassLayer, GlassLayer));
        Assert.All(splinters, s =>
        {
            Assert.True(s.ActiveInHierarchy);
            Assert.Equal(GlassLayer, s.Layer);
            Assert.NotNull(s.GetComponent<Rigidbody>());
            Assert.NotNull(s.GetComponent<BoxCollider>());
            Assert.True(s.GetComponent<MeshRenderer>()!.Color.A < 1f);
        });
        // The cells tile the pane: a 4 x 3 grid of 0.5 x 1 cells (less a small gap) around its centre.
        var xs = splinters.Select(s => MathF.Round(s.Transform.Position.X, 3)).Distinct().Order().ToArray();
        var ys = splinters.Select(s => MathF.Round(s.Transform.Position.Y, 3)).Distinct().Order().ToArray();
        Assert.Equal(new[] { -0.75f, -0.25f, 0.25f, 0.75f }, xs);
        Assert.Equal(new[] { 1f, 2f, 3f }, ys);
        Assert.Equal(0.48f, splinters[0].Transform.LossyScale.X, 3);
    }

    [Fact]
    public void SplintersLaidOutByTheDesigner_AreShownInsteadOfBuiltOnes()
    {
        using var level = new PropsLevel();
        var obj = level.Engine.CreateObject("Pane");
        obj.Layer = GlassLayer;
        obj.AddComponent<BoxCollider>();
        var holder = level.Engine.CreateObject("Shards", obj.Transform);
        var shards = Enumerable.Range(0, 3).Select(i => level.Engine.CreateObject($"Shard{i}", holder.Transform)).ToList();
        obj.SetActive(false);
        var pane = obj.AddComponent<BreakableWindow>();
        pane.splinterParent = holder;
        obj.SetActive(true);
        Assert.False(holder.ActiveSelf);

        Assert.Equal(shards, pane.BreakWindow());
        Assert.True(holder.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SplintersSpin_OnlyWithAddTorques(bool addTorques)
    {
        using var level = new PropsLevel();
        var pane = Pane(level);
        pane.addTorques = addTorques;
        var splinters = pane.BreakWindow();
        level.Engine.RunFrames(3);
        var spinning = splinters.Count(s => s.GetComponent<Rigidbody>()!.AngularVelocity.Length() > 0.1f);
        Assert.Equal(addTorques ? splinters.Count : 0, spinning);
    }

    [Fact]
    public void Splinters_LoseTheirPhysics_ThenDisappear_AtTheirTimes()
    {
        using var level = new PropsLevel();
        var pane = Pane(level);
        pane.destroyPhysicsTime = 1f;
        pane.destroySplintersTime = 2f;
        var splinters = pane.BreakWindow();
        level.Engine.RunSeconds(0.9);
        Assert.All(splinters, s => Assert.NotNull(s.GetComponent<Rigidbody>()));
        level.Engine.RunSeconds(0.2);
        Assert.All(splinters, s =>
        {
            Assert.Null(s.GetComponent<Rigidbody>());
            Assert.Null(s.GetComponent<BoxCollider>());
            Assert.False(s.IsDestroyed);
        });
        level.Engine.RunSeconds(1.0);
        Assert.All(splinters, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void Splinters_StayForGood_WithNoRemovalTime()
    {
        using var level = new PropsLevel();
        var pane = Pane(level);
        var splinters = pane.BreakWindow();
        level.Engine.RunSeconds(8);
        Assert.All(splinters, s => Assert.False(s.IsDestroyed));
        Assert.All(splinters, s => Assert.Null(s.GetComponent<Rigidbody>()));
    }

    [Fact]
    public void Health_AbsorbsImpulses_UntilItWouldGoBelowZero()
    {
        using var level = new PropsLevel();
        var pane = Pane(level);
        pane.health = 50f;
        var wall = level.Wall(new Vector3(5, 0, 0));
        pane.OnPaneCollision(Collision.Create(wall, null, Vector3.Zero, new Vector3(30, 0, 0)));
        Assert.False(pane.isBroken);
        Assert.Equal(20f, pane.health, 3);
        pane.OnPaneCollision(Collision.Create(wall, null, Vector3.Zero, new Vector3(0, 30, 0)));
        Assert.True(pane.isBroken);
        Assert.Equal(0f, pane.health);
    }

    [Fact]
    public void ADoor_BreaksItsPane_OnAnyHit_AndThePanePaysOnlyOnce()
    {
        using var level = new PropsLevel();
        var doorObj = level.Engine.CreateObject("Door");
        doorObj.Transform.Position = new Vector3(0, 0.5f, 0);
        doorObj.Transform.LocalScale = new Vector3(4, 1, 4);
        doorObj.AddComponent<BoxCollider>();
        var pane = Pane(level, doorObj.Transform);
        pane.Transform.Position = new Vector3(0, 0.5f, 6);
        pane.useCollision = false;
        var door = doorObj.AddComponent<Door>();

        // A ball bouncing on the door hits it several times.
        var ball = level.Engine.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>().Mass = 2f;
        var hits = 0;
        ball.AddComponent<HitCounter>().Hit = () => hits++;
        level.Engine.RunSeconds(3);

        Assert.Same(pane, door.breakableWindow);
        Assert.True(pane.isBroken);
        Assert.True(hits >= 1);
        Assert.Equal(1000, level.Coins.coins);
    }

    [Fact]
    public void ACharacterPassingThroughThePaneVolume_BreaksIt_UnlessTriggersAreOff()
    {
        foreach (var useTrigger in new[] { true, false })
        {
            using var level = new PropsLevel();
            var pane = Pane(level);
            pane.useTrigger = useTrigger;
            pane.GetComponent<BoxCollider>()!.IsTrigger = true;
            var character = level.Character(new Vector3(0, 2, -5));
            level.MoveTo(character, new Vector3(0, 2, 0));
            Assert.Equal(useTrigger, pane.isBroken);
        }
    }

    private sealed class HitCounter : Component
    {
        public Action? Hit;

        protected override void OnCollisionEnter(Collision collision) => Hit?.Invoke();
    }
}
