using Game.Effects;
using Game.Props;
using Game.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Timeline;

namespace Game.Tests.Props;

public sealed class LevelFileTests
{
    // Every designer value by the name a level file uses, with references as paths.
    private const string Level = """
    { "objects": [
      { "name": "Traffic", "components": [ { "type": "TimelinePlayer" } ] },
      { "name": "Crate", "components": [ { "type": "Rigidbody", "mass": 25 }, { "type": "BoxCollider" },
          { "type": "ActivePropController", "sleepOnStart": false, "isDestructable": false, "destroyOnHit": true, "hp": 2 } ] },
      { "name": "Person", "components": [ { "type": "RagdollCharacter", "sleepOnStart": false } ] },
      { "name": "Door", "position": [40, 0, 0], "components": [ { "type": "BoxCollider" }, { "type": "Door", "useBreakableWindows": true } ],
        "children": [ { "name": "Pane", "layer": 8, "scale": [1, 2, 0.05],
          "components": [ { "type": "BoxCollider" }, { "type": "AudioSource" },
            { "type": "BreakableWindow", "partsX": 3, "partsY": 2, "preCalculate": true, "addTorques": false, "hideSplintersInHierarchy": true,
              "useCollision": true, "useTrigger": false, "health": 10, "destroyPhysicsTime": 4, "destroyColliderWithPhysics": false,
              "destroySplintersTime": 8, "centerPosition": [0, 1, 0] } ] } ] },
      { "name": "Barrel", "components": [ { "type": "AudioSource" }, { "type": "SphereCollider", "isTrigger": true },
          { "type": "ExplodingProp", "audioSource": ".", "explosionForce": 150, "explosionRadius": 8, "upwardsModifier": 0.2 } ] },
      { "name": "Wall", "components": [ { "type": "BoxCollider", "isTrigger": true },
          { "type": "BreakableWall", "fullWall": "./Full", "brokenWall": "./Broken", "bricksParent": "./Broken/Bricks" } ],
        "children": [ { "name": "Full" }, { "name": "Broken", "children": [ { "name": "Bricks" } ] } ] },
      { "name": "Stack", "components": [ { "type": "MeshRenderer" }, { "type": "InteractivePropsGroup", "swapMeshes": true } ] },
      { "name": "Spring", "components": [ { "type": "AudioSource" }, { "type": "SpringCatapult", "audioSource": ".", "rotationObject": "./Board" } ],
        "children": [ { "name": "Board" } ] },
      { "name": "Jump", "components": [ { "type": "JumpTrigger", "startJump": true, "isFailTrigger": false, "slowMoTimeScale": 0.3 } ] },
      { "name": "Boss", "components": [ { "type": "BossOfficeTrigger" } ] },
      { "name": "Finish", "components": [ { "type": "FinishCameraChanger" } ] },
      { "name": "World", "components": [ { "type": "WorldBoundsController" } ] },
      { "name": "Street", "components": [ { "type": "StreetTrafficController", "director": "Traffic" } ] },
      { "name": "Plants", "components": [ { "type": "AnimatedPropWhenClose", "idleAnimName": "Idle", "actionAnimName": "Wave" } ] },
      { "name": "Hint", "components": [ { "type": "MeshRenderer" }, { "type": "Floater", "amplitude": 3, "speed": 2, "topDown": false } ] },
      { "name": "Arm", "components": [ { "type": "JointEnablingFix" } ] },
      { "name": "Office", "components": [ { "type": "Batcher" } ] },
      { "name": "Effects", "components": [ { "type": "ParticleEffectsSystem", "sparks": "./Sparks", "effectBigExplosion": "./Boom", "wheelSmoke": "./Smoke" } ],
        "children": [
          { "name": "Sparks", "active": false, "components": [ { "type": "ParticleBurst", "count": 16, "lifetime": 0.4, "speed": 8, "size": 0.08, "color": "#fff2a0", "endColor": "#ff8a00", "mesh": "Cube" } ] },
          { "name": "Boom", "active": false, "components": [ { "type": "ParticleBurst", "count": 60, "lifetime": 1.2, "speed": 12, "size": 0.5, "flashSize": 6, "color": "#ffd24a", "endColor": "#5a1e00", "mesh": "Sphere" } ] },
          { "name": "Smoke", "active": false, "components": [ { "type": "ParticleBurst", "count": 8, "lifetime": 1, "speed": 1, "gravity": -1, "size": 0.4, "color": "#d0d0d0c0", "endColor": "#80808000", "mesh": "Sphere" } ] } ] },
      { "name": "Overlay", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Points", "active": false, "components": [ { "type": "UIRect" }, { "type": "UIWorldPositioner", "canvasTrans": "Overlay", "text": "./Text", "offset": [0, 0.5, 0] } ],
          "children": [ { "name": "Text", "components": [ { "type": "UIRect" }, { "type": "Label" } ] } ] } ] },
      { "name": "GUI", "components": [ { "type": "GUIController", "pointsTemplate": "Overlay/Points" } ] }
    ] }
    """;

    [Fact]
    public void EveryComponent_TakesItsDesignerValues_FromALevelFile()
    {
        using var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        using var run = engine.Enter();
        var registry = ComponentRegistry.WithEngineComponents().RegisterAssembly(typeof(ActivePropController).Assembly);
        var file = LevelFile.Parse(Level, "props.json", registry);
        engine.Scenes.SetBuildList([SceneSource.FromBuilder("Props", (e, scene) =>
        {
            foreach (var def in file.Objects)
                LevelFile.Spawn(e, def, null, scene);
        })]);
        engine.Scenes.LoadScene(0);
        engine.RunFrames(3);
        var scene = engine.Scenes.ActiveScene!;

        var pane = scene.Find("Door/Pane")!.GetComponent<BreakableWindow>()!;
        Assert.Equal((3, 2, 10f, 8f), (pane.partsX, pane.partsY, pane.health, pane.destroySplintersTime));
        Assert.Equal(6, pane.Splinters.Count);
        Assert.Same(pane, scene.Find("Door")!.GetComponent<Door>()!.breakableWindow);
        Assert.Same(scene.Find("Traffic")!.GetComponent<TimelinePlayer>(), scene.Find("Street")!.GetComponent<StreetTrafficController>()!.director);
        Assert.Equal(150f, scene.Find("Barrel")!.GetComponent<ExplodingProp>()!.explosionForce);
        Assert.NotNull(scene.Find("Barrel")!.GetComponent<ExplodingProp>()!.col);
        Assert.False(scene.Find("Wall/Broken")!.ActiveSelf);
        Assert.NotNull(ParticleEffectsSystem.Instance!.effectBigExplosion);

        var popup = GUIController.Instance!.PlayPointsFx(500, System.Numerics.Vector3.Zero)!;
        Assert.Same(scene.Find("Overlay"), popup.Transform.Parent!.SceneObject);
        Assert.Equal("<sprite=0>500", popup.text!.Text);
    }
}
