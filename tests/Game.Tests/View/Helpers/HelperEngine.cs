using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Storage;

namespace Game.Tests.View.Helpers;

/// <summary>A headless engine with scripted input, a private preference store and a log the test can read.</summary>
internal sealed class HelperEngine : IDisposable
{
    private readonly Engine.RunScope run;

    public const double Frame = 1.0 / 60.0;

    private readonly string dataDir = Directory.CreateTempSubdirectory("helpers-").FullName;

    public HelperEngine()
    {
        Log = new EngineLog { Console = TextWriter.Null };
        Log.MessageLogged += (_, message, _) => Messages.Add(message);
        Engine = new Engine(new EngineSetup { Input = Input, Paths = new AppPaths(dataDir), Log = Log });
        run = Engine.Enter();
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public EngineLog Log { get; }

    public List<string> Messages { get; } = new();

    public void Frames(int count, double frame = Frame) => Engine.RunFrames(count, frame);

    public void Seconds(double seconds, double frame = Frame) => Engine.RunSeconds(seconds, frame);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Engine.RunFrame(Frame);
        Input.SetKey(key, false);
        Engine.RunFrame(Frame);
    }

    public void Dispose()
    {
        Engine.Dispose();
        run.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
