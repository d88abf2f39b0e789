using System.Numerics;
using Game.Effects;
using Game.Launch;
using Game.Props;
using Game.View;
using Platform.Animation;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Props;

public sealed class PropBehaviourTests
{
    [Fact]
    public void AnOfficePerson_SleepsUntilHit_AndPaysOnce_ForDefaultLayerHitsOnly()
    {
        using var level = new PropsLevel();
        var person = level.Engine.CreateObject("Person");
        var bodies = new List<Rigidbody>();
        foreach (var (name, y) in new[] { ("Hips", 10f), ("Head", 11f) })
        {
            var limb = level.Engine.CreateObject(name, person.Transform);
            limb.Transform.Position = new Vector3(0, y, 0);
            limb.AddComponent<SphereCollider>();
            bodies.Add(limb.AddComponent<Rigidbody>());
        }
        var ragdoll = person.AddComponent<RagdollCharacter>();
        level.Engine.RunFrames(3);
        Assert.All(bodies, b => Assert.True(b.IsSleeping));

        var vehicle = level.Wall(new Vector3(5, 0, 0), layer: LayersUtility.PlayerLayer);
        ragdoll.OnCharacterCollision(Collision.Create(vehicle, null, Vector3.Zero, Vector3.One));
        Assert.Equal(0, level.Coins.coins);

        var floor = level.Wall(new Vector3(-5, 0, 0));
        ragdoll.OnCharacterCollision(Collision.Create(floor, null, Vector3.Zero, Vector3.One));
        ragdoll.OnCharacterCollision(Collision.Create(floor, null, Vector3.Zero, Vector3.One));
        Assert.Equal(1000, level.Coins.coins);
        Assert.True(ragdoll.wasHit);
    }

    [Fact]
    public void ABarrel_ThrowsThePlayer_ShowsTheExplosion_AndFliesOffToBeRemoved()
    {
        using var level = new PropsLevel();
        var playerObj = level.Engine.CreateObject("Player");
        playerObj.Transform.Position = new Vector3(0, 0, -8);
        playerObj.AddComponent<BoxCollider>();
        var playerBody = playerObj.AddComponent<Rigidbody>();
        playerBody.UseGravity = false;
        playerObj.AddComponent<Player>();
        var effects = level.Engine.CreateObject("Effects").AddComponent<ParticleEffectsSystem>();
        effects.effectBigExplosion = Game.Tests.Effects.EffectTests.BurstTemplate(level.Engine, "Boom");

        level.SoundAndHaptics();
        var barrel = level.Volume<ExplodingProp>(new Vector3(0, 0, 0));
        var character = level.Character(new Vector3(0, 20, 0));
        level.Engine.RunFrames(2);
        level.MoveTo(character, Vector3.Zero);

        Assert.True(barrel.hasExploded);
        Assert.Equal([Platform.Haptics.HapticType.LightImpact], level.Haptics());
        // A barrel that a level gave no source sounds through one of its own.
        Assert.Equal(1, level.Played("barrelExplosion"));
        Assert.Same(barrel.GetComponent<Platform.Audio.AudioSource>(), barrel.audioSource);
        Assert.False(barrel.col!.Enabled);
        // The centre lies below and ahead of the barrel, so the player behind it is thrown back and up.
        Assert.True(playerBody.Velocity.Z < 0 && playerBody.Velocity.Y > 0, $"velocity {playerBody.Velocity}");
        Assert.Single(effects.Transform.Children);
        Assert.Equal(Vector3.Zero, effects.Transform.Children[0].Position);

        level.Engine.RunSeconds(1.5);
        Assert.InRange(barrel.Transform.Position.Y, 10f, 99f);
        level.Engine.RunSeconds(1.6);
        Assert.True(barrel.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AWall_ShowsItsBrokenVersion_AndThrowsItsBricksAlongTheCharactersPath()
    {
        using var level = new PropsLevel();
        var wall = level.Volume<BreakableWall>(Vector3.Zero);
        wall.fullWall = level.Engine.CreateObject("Full");
        wall.brokenWall = level.Engine.CreateObject("Broken");
        wall.bricksParent = level.Engine.CreateObject("Bricks");
        var brick = level.Engine.CreateObject("Brick", wall.bricksParent.Transform);
        brick.Transform.Position = new Vector3(10, 0, 0);
        brick.AddComponent<BoxCollider>();
        var brickBody = brick.AddComponent<Rigidbody>();
        brickBody.UseGravity = false;
        level.Engine.RunFrame(1 / 60.0);
        Assert.True(wall.fullWall.ActiveSelf);
        Assert.False(wall.brokenWall.ActiveSelf);
        Assert.False(wall.bricksParent.ActiveSelf);

        var character = level.Character(new Vector3(0, 0, -3));
        character.Velocity = new Vector3(0, 0, 60);
        level.Engine.RunFrames(6);

        Assert.True(wall.wasBroken);
        Assert.False(wall.fullWall.ActiveSelf);
        Assert.True(wall.brokenWall.ActiveSelf);
        Assert.True(wall.bricksParent.ActiveSelf);
        Assert.Equal(5f, brickBody.Velocity.Z, 1);
        Assert.Equal(0f, brickBody.Velocity.X, 2);
    }

    [Fact]
    public void APropGroup_ShowsItsCombinedMesh_UntilTheCharacterComes_ThenItsLooseChildren()
    {
        using var level = new PropsLevel();
        var group = level.Volume<InteractivePropsGroup>(Vector3.Zero);
        group.swapMeshes = true;
        var combined = group.SceneObject.AddComponent<MeshRenderer>();
        combined.Enabled = false;
        var boxes = Enumerable.Range(0, 3).Select(i =>
        {
            var box = level.Engine.CreateObject($"Box{i}", group.Transform);
            box.Transform.LocalPosition = new Vector3(i, 10, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<MeshRenderer>();
            var rb = box.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            return box;
        }).ToList();
        level.Engine.RunFrame(1 / 60.0);
        Assert.True(combined.Enabled);
        Assert.All(boxes, b => Assert.False(b.ActiveSelf));
        Assert.Equal(3, group.childRigidbodies.Count);
        Assert.Equal(3, group.childRenderers.Count);

        var character = level.Character(new Vector3(0, 0, -5));
        level.MoveTo(character, Vector3.Zero);

        Assert.False(combined.Enabled);
        Assert.All(boxes, b => Assert.True(b.ActiveSelf));
        Assert.All(boxes, b => Assert.False(b.GetComponent<Rigidbody>()!.IsKinematic));
    }

    [Fact]
    public void ASpringBoard_RunsItsMotor_From0_1sTo0_6sOfGameTime()
    {
        using var level = new PropsLevel();
        var spring = level.Volume<SpringCatapult>(Vector3.Zero);
        var board = level.Engine.CreateObject("Board");
        board.Transform.Position = new Vector3(0, 30, 0);
        board.AddComponent<BoxCollider>();
        board.AddComponent<Rigidbody>().UseGravity = false;
        var hinge = board.AddComponent<HingeJoint>();
        spring.rotationObject = board;
        var character = level.Character(new Vector3(0, 0, -5));
        level.Engine.RunFrames(2);
        level.Engine.Time.TimeScale = 0.5f;

        character.Position = Vector3.Zero;
        var seen = new List<(double T, bool On)>();
        var start = -1.0;
        for (var i = 0; i < 120; i++)
        {
            level.Engine.RunFrame(1 / 60.0);
            if (spring.wasActivated && start < 0)
                start = level.Engine.Time.Time;
            if (start >= 0)
                seen.Add((level.Engine.Time.Time - start, hinge.UseMotor));
        }
        // The entry happens inside a physics step of the frame, so allow a frame of slack at each edge.
        const double slack = 1 / 120.0 + 1e-3;
        var clear = seen.Where(s => Math.Abs(s.T - 0.1) > slack && Math.Abs(s.T - 0.6) > slack).ToList();
        Assert.All(clear, s => Assert.Equal(s.T > 0.1 && s.T < 0.6, s.On));
        Assert.Contains(clear, s => s.On);
        Assert.False(seen[^1].On);
    }

    [Fact]
    public void IdleProps_StartTheirIdleClipsAtRandomPoints_OrLogWithoutAName()
    {
        using var level = new PropsLevel();
        var shelf = level.Engine.CreateObject("Plants");
        shelf.Transform.Position = new Vector3(0, 0, 12.7f);
        var animators = Enumerable.Range(0, 8).Select(i =>
        {
            var plant = level.Engine.CreateObject($"Plant{i}", shelf.Transform);
            var animator = plant.AddComponent<ClipAnimator>();
            animator.Clips.Add(new ProceduralClip { Name = "Idle", Length = 2f });
            return animator;
        }).ToList();
        var prop = shelf.AddComponent<AnimatedPropWhenClose>();
        prop.idleAnimName = "Idle";
        level.Engine.RunFrame(1 / 60.0);

        Assert.All(animators, a => Assert.Equal("Idle", a.CurrentClip?.Name));
        Assert.All(animators, a => Assert.InRange(a.NormalizedTime, 0f, 1.01f));
        Assert.True(animators.Select(a => a.NormalizedTime).Distinct().Count() > 1, "each child starts at its own time");
        Assert.Equal(12, prop.propDistance);
        Assert.False(prop.wasPlayed);

        var unnamed = level.Engine.CreateObject("Unnamed");
        level.Engine.CreateObject("Child", unnamed.Transform).AddComponent<ClipAnimator>();
        var missing = unnamed.AddComponent<AnimatedPropWhenClose>();
        level.Engine.RunFrame(1 / 60.0);
        Assert.True(missing.wasPlayed);
        Assert.Contains(level.Messages, m => m.Level == LogLevel.Error && m.Text == AnimatedPropWhenClose.MissingNameError && m.Context == unnamed);
    }

    [Fact]
    public void AJointedPart_SitsAtItsInitialPoseWhileOff_AndReturnsToItsLastPoseAFrameAfterOn()
    {
        using var level = new PropsLevel();
        var part = level.Engine.CreateObject("Arm");
        part.Transform.LocalPosition = new Vector3(1, 2, 3);
        var fix = part.AddComponent<JointEnablingFix>();
        part.Transform.LocalPosition = new Vector3(5, 5, 5);
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        part.SetActive(false);
        Assert.Equal(new Vector3(1, 2, 3), part.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, part.Transform.LocalRotation);
        Assert.True(fix.hasDisabled);

        part.SetActive(true);
        level.Engine.RunFrame(1 / 60.0);
        Assert.Equal(new Vector3(5, 5, 5), part.Transform.LocalPosition);
        Assert.False(fix.hasDisabled);
    }

    [Fact]
    public void TheBatcher_CollectsItsStaticSubtree_SkippingBodiesWithTheirChildren()
    {
        using var level = new PropsLevel();
        var root = level.Engine.CreateObject("Office");
        var desk = level.Engine.CreateObject("Desk", root.Transform);
        level.Engine.CreateObject("Drawer", desk.Transform);
        var chair = level.Engine.CreateObject("Chair", root.Transform);
        chair.AddComponent<BoxCollider>();
        chair.AddComponent<Rigidbody>();
        level.Engine.CreateObject("Seat", chair.Transform);
        var batcher = root.AddComponent<Batcher>();
        level.Engine.RunFrame(1 / 60.0);

        Assert.Equal(new[] { "Office", "Desk", "Drawer" }, batcher.objects.Select(o => o.Name));
        Assert.True(batcher.IsCombined);
        Assert.Contains(level.Messages, m => m.Text == "Drawer" && m.Context is SceneObject { Name: "Drawer" });
    }

    [Fact]
    public void AFloater_BobsBackAndForth_AndFadesOutWhenAsked()
    {
        using var level = new PropsLevel();
        var hint = level.Engine.CreateObject("Hint");
        hint.AddComponent<MeshRenderer>().Color = new Color(1, 0.5f, 0.25f, 0.8f);
        var floater = hint.AddComponent<Floater>();
        floater.amplitude = 2f;
        floater.speed = 1f;
        level.Engine.RunFrame(1 / 60.0);
        level.Engine.RunSeconds(1.0);
        Assert.Equal(2f, hint.Transform.LocalPosition.Y, 1);
        level.Engine.RunSeconds(1.0);
        Assert.Equal(0f, hint.Transform.LocalPosition.Y, 1);

        floater.Dissapear();
        level.Engine.RunSeconds(0.6);
        var color = floater.material!.GetColor(Floater.BaseColor);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0f), color);
    }
}
