using Device.Android;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.UI;

namespace Device.Tests.Android;

/// <summary>A fresh engine with scripted input, its device, and the log lines it wrote.</summary>
internal sealed class DeviceFixture
{
    public readonly ScriptedInput Input = new();
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public readonly Engine Engine;

    public DeviceFixture(DeviceProfile? profile = null)
    {
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (level, message, _) =>
        {
            lock (Lines)
                Lines.Add((level, message));
        };
        Engine = new Engine(new EngineSetup { Input = Input, Log = log });
        if (profile is not null)
            Device.Profile = profile;
    }

    public AndroidDevice Device => AndroidDevice.For(Engine);

    /// <summary>A press and release on the button's centre, as a person's click, over three frames.</summary>
    public void Click(Button button)
    {
        var at = button.GetScreenRect().Center;
        Input.Enqueue(i => i.SetPointer(at, held: true));
        Input.Enqueue(i => i.SetPointer(at, held: false));
        Engine.RunFrames(3);
    }

    public bool Logged(LogLevel level, string fragment)
    {
        lock (Lines)
            return Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }
}
