using System.Numerics;
using Game.Cameras;
using Game.LevelFlow;
using Game.Props;
using Game.UI;
using Game.View;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests.Props;

/// <summary>
/// A bare level for prop tests: a coin panel, the interface controller, an audio device that notes
/// what plays, and helpers for bodies and volumes.
/// </summary>
internal sealed class PropsLevel : IDisposable
{
    private readonly Engine.RunScope run;
    private readonly string dataDir = Directory.CreateTempSubdirectory("props-").FullName;

    public PropsLevel()
    {
        Log = new EngineLog { Console = TextWriter.Null };
        Log.MessageLogged += (level, text, context) => Messages.Add((level, text, context));
        Engine = new Engine(new EngineSetup { Log = Log, Audio = Audio, Paths = new AppPaths(dataDir) });
        run = Engine.Enter();
        Coins = Engine.CreateObject("Coins").AddComponent<CoinsPanel>();
        Gui = Engine.CreateObject("GUI").AddComponent<GUIController>();
    }

    public Engine Engine { get; }

    public Audio.RecordingAudioDevice Audio { get; } = new();

    /// <summary>A sound manager with the shipped clips, and haptics switched on, so props can be heard and felt.</summary>
    public void SoundAndHaptics()
    {
        Engine.CreateObject("Sound").AddComponent<Game.Audio.SoundManager>();
        Game.Haptics.Vibration.vibrationEnabled = true;
        Engine.RunFrame(1 / 60.0);
        Audio.Opened.Clear();
    }

    /// <summary>How many times the clip has started playing.</summary>
    public int Played(string clip) => Audio.Opened.Count(c => c == clip);

    public IEnumerable<Platform.Haptics.HapticType> Haptics() =>
        Engine.GetSystem<Platform.Haptics.HapticsLog>().Recent.Select(e => e.Type);
    public EngineLog Log { get; }
    public CoinsPanel Coins { get; }
    public GUIController Gui { get; }
    public List<(LogLevel Level, string Text, object? Context)> Messages { get; } = new();

    /// <summary>A floating body in the player's layer, held still until moved.</summary>
    public Rigidbody Character(Vector3 position)
    {
        var obj = Engine.CreateObject("Character");
        obj.Layer = LayersUtility.PlayerLayer;
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>A trigger box carrying <typeparamref name="T"/>.</summary>
    public T Volume<T>(Vector3 position, float size = 2f) where T : Component, new()
    {
        var obj = Engine.CreateObject(typeof(T).Name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        return obj.AddComponent<T>();
    }

    /// <summary>A static default-layer box, the usual other side of a prop's collision.</summary>
    public Collider Wall(Vector3 position, int layer = LayersUtility.DefaultLayer)
    {
        var obj = Engine.CreateObject("Wall");
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>Puts the character somewhere and lets the physics notice.</summary>
    public void MoveTo(Rigidbody character, Vector3 position)
    {
        character.Position = position;
        Engine.RunFrames(3);
    }

    /// <summary>A camera changer with the three cameras the triggers switch to.</summary>
    public CameraChanger Cameras()
    {
        var changer = Engine.CreateObject("Cameras").AddComponent<CameraChanger>();
        changer.winCamera = Engine.CreateObject("Win").AddComponent<Platform.CameraRig.VirtualCamera>();
        changer.failCamera = Engine.CreateObject("Fail").AddComponent<Platform.CameraRig.VirtualCamera>();
        changer.bossOfficeCamera = Engine.CreateObject("Boss").AddComponent<Platform.CameraRig.VirtualCamera>();
        return changer;
    }

    public void Dispose()
    {
        Engine.Dispose();
        run.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
