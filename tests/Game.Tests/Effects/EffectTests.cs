using System.Numerics;
using Game.Effects;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Game.Tests.Effects;

public sealed class EffectTests
{
    /// <summary>A hidden burst template built from a level-file definition, as designers place them.</summary>
    internal static SceneObject BurstTemplate(Engine engine, string name, float lifetime = 0.5f, int count = 10)
    {
        var json = $$"""
        { "objects": [ { "name": "{{name}}", "active": false, "rotation": [0, 90, 0],
            "components": [ { "type": "ParticleBurst", "count": {{count}}, "lifetime": {{lifetime}}, "seed": 7 } ] } ] }
        """;
        var registry = ComponentRegistry.WithEngineComponents().RegisterAssembly(typeof(ParticleBurst).Assembly);
        var file = LevelFile.Parse(json, "effects.json", registry);
        return LevelFile.Spawn(engine, file.Objects[0], null, engine.Scenes.Persistent);
    }

    [Fact]
    public void AnEffect_IsACopyAtThePosition_WithTheTemplatesRotation_RemovedAfterItsDuration()
    {
        using var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        var system = engine.CreateObject("Effects").AddComponent<ParticleEffectsSystem>();
        var template = BurstTemplate(engine, "Sparks", lifetime: 0.5f, count: 12);
        system.sparks = template;

        var effect = system.InstantiateEffect(template, new Vector3(3, 1, 2));
        engine.RunFrame(1 / 60.0);

        Assert.Same(system.Transform, effect.Transform.Parent);
        Assert.True(effect.ActiveInHierarchy);
        Assert.False(template.ActiveSelf);
        Assert.Equal(new Vector3(3, 1, 2), effect.Transform.Position);
        Assert.True(Quaternion.Dot(template.Transform.Rotation, effect.Transform.Rotation) > 0.999f);
        var burst = effect.GetComponent<ParticleBurst>()!;
        Assert.Equal(12, burst.AliveCount);
        Assert.Equal(12, effect.Transform.ChildCount);

        engine.RunSeconds(0.25);
        var pieces = effect.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position, new Vector3(3, 1, 2)) > 0.1f));
        Assert.All(pieces, p => Assert.InRange(p.GetComponent<MeshRenderer>()!.Color.A, 0.01f, 0.99f));
        Assert.All(pieces, p => Assert.True(p.Transform.LocalScale.X < burst.size));

        engine.RunSeconds(0.3);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void AFlash_GrowsAndFadesInTheFirstThirdOfTheBurst()
    {
        using var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        var burst = engine.CreateObject("Boom").AddComponent<ParticleBurst>();
        burst.count = 0;
        burst.lifetime = 1.2f;
        burst.flashSize = 4f;
        engine.RunSeconds(0.15);
        var flash = Assert.Single(burst.Transform.Children).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(4f, flash.Transform.LocalScale.X, 3);
        Assert.InRange(flash.Color.A, 0.1f, 0.79f);
        engine.RunSeconds(0.3);
        Assert.Equal(0f, flash.Color.A, 3);
        engine.RunSeconds(1);
        Assert.Equal(0, burst.Transform.ChildCount);
    }

    [Fact]
    public void EveryBodyOfALevel_HiddenPiecesToo_GetsAShadow()
    {
        using var run = new Levels.LevelHarness(2);
        run.Frames(2);

        var bodies = run.Engine.Scenes.FindObjectsOfType<Platform.Physics.Rigidbody>(includeInactive: true)
            .Where(b => b.SceneObject.Scene == run.Engine.Scenes.ActiveScene).ToList();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.NotNull(b.GetComponent<BlobShadow>()));
        Assert.Contains(bodies, b => !b.SceneObject.ActiveInHierarchy);
    }
}
