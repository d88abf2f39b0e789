using System.Numerics;
using Game.Props;
using Game.View;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.Props;

public sealed class ActivePropControllerTests
{
    private static ActivePropController Prop(PropsLevel level, float mass, bool destroyOnHit = false)
    {
        var obj = level.Engine.CreateObject("Crate");
        obj.Transform.Position = new Vector3(0, 10, 0);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<Rigidbody>().Mass = mass;
        var prop = obj.AddComponent<ActivePropController>();
        prop.destroyOnHit = destroyOnHit;
        level.Engine.RunFrame(1 / 60.0);
        return prop;
    }

    // Each row: impulses of successive default-layer hits, then the coins and hit points after them.
    [Theory]
    [InlineData(25f, false, new[] { 75f }, 300, 1)]          // damage 1: broken, ceil(25/10) x 100
    [InlineData(25f, false, new[] { 150f }, 600, 0)]         // both hit points at once pay the destroyed reward only
    [InlineData(25f, false, new[] { 74.9f }, 0, 2)]          // below 3 x mass: damage 0
    [InlineData(25f, false, new[] { 75f, 75f }, 900, 0)]     // broken, then destroyed
    [InlineData(25f, false, new[] { 150f, 500f }, 600, 0)]   // a destroyed prop has nothing left to lose
    [InlineData(25f, true, new[] { 1f, 0f }, 1200, 0)]       // destroy-on-hit pays 2 x R on every hit
    [InlineData(40f, false, new[] { 359f }, 800, 0)]         // 359 / 40 truncates to 8, 8 / 3 to 2
    public void DamageAndRewards(float mass, bool destroyOnHit, float[] impulses, int coins, int hp)
    {
        using var level = new PropsLevel();
        var prop = Prop(level, mass, destroyOnHit);
        var wall = level.Wall(new Vector3(5, 0, 0));
        foreach (var impulse in impulses)
            prop.OnPropCollision(Collision.Create(wall, null, Vector3.Zero, new Vector3(0, impulse, 0)));
        Assert.Equal(coins, level.Coins.coins);
        Assert.Equal(hp, prop.hp);
    }

    [Fact]
    public void HitsFromOtherLayers_AreIgnored()
    {
        using var level = new PropsLevel();
        var prop = Prop(level, 25f, destroyOnHit: true);
        var character = level.Wall(new Vector3(5, 0, 0), layer: LayersUtility.PlayerLayer);
        prop.OnPropCollision(Collision.Create(character, null, Vector3.Zero, new Vector3(0, 1000, 0)));
        Assert.Equal(0, level.Coins.coins);
        Assert.Equal(2, prop.hp);
    }

    [Fact]
    public void ABoxDroppedOnALightProp_DestroysItThroughRealContacts()
    {
        using var level = new PropsLevel();
        level.Wall(new Vector3(0, -0.5f, 0)).Transform.LocalScale = new Vector3(20, 1, 20);
        var obj = level.Engine.CreateObject("Vase");
        obj.Transform.Position = new Vector3(0, 0.5f, 0);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<Rigidbody>().Mass = 1f;
        var prop = obj.AddComponent<ActivePropController>();
        var anvil = level.Engine.CreateObject("Anvil");
        anvil.Transform.Position = new Vector3(0, 4f, 0);
        anvil.AddComponent<BoxCollider>();
        anvil.AddComponent<Rigidbody>().Mass = 50f;

        level.Engine.RunFrames(120);

        Assert.True(prop.rb!.Mass == 1f);
        Assert.Equal(0, prop.hp);
        Assert.Equal(200, level.Coins.coins);
    }

    [Fact]
    public void ADestructibleProp_SwapsItsIntactBodyForItsParts_AtTheFirstDamage()
    {
        using var level = new PropsLevel();
        var root = level.Engine.CreateObject("Cabinet");
        var prop = root.AddComponent<ActivePropController>();
        prop.isDestructable = true;
        level.Engine.CreateObject("Label", root.Transform);
        var intact = level.Engine.CreateObject("Intact", root.Transform);
        intact.Transform.LocalPosition = new Vector3(0, 10, 0);
        intact.AddComponent<BoxCollider>();
        intact.AddComponent<Rigidbody>().Mass = 30f;
        intact.AddComponent<DestructiblePropCollisionDetector>();
        var parts = level.Engine.CreateObject(ActivePropController.PartsName, root.Transform);
        level.Engine.RunFrames(3);

        Assert.Same(intact.GetComponent<Rigidbody>(), prop.rb);
        Assert.True(prop.rb!.IsSleeping, "asleep once the physics has stepped");
        Assert.False(parts.ActiveSelf);

        var wall = level.Wall(new Vector3(5, 0, 0));
        prop.OnPropCollision(Collision.Create(wall, null, Vector3.Zero, new Vector3(90, 0, 0)));

        Assert.Equal(1, prop.hp);
        Assert.Equal(300, level.Coins.coins);
        Assert.False(intact.ActiveSelf);
        Assert.True(parts.ActiveSelf);
        Assert.True(prop.wasDestroyed);
    }
}
