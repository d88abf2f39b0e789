using System.Collections.Concurrent;
using Platform.Core;
using Platform.Diagnostics;

namespace Device.Android;

/// <summary>
/// Native-to-program messages and callbacks. A message names a scene object, a method and one text;
/// at the start of the next frame, on the main thread, the method is called on every component of
/// the first active object with that name whose <see cref="NativeMessageTable"/> names it. Native
/// callbacks that are not messages (an answer handed to a managed callback) are posted the same way.
/// </summary>
/// <remarks>
/// <see cref="Send"/> and <see cref="Post"/> may be called from any thread. Something sent on the
/// main thread during frame k (or between frame k - 1 and frame k) is delivered at the start of
/// frame k + 1, never within the frame that sent it; from another thread, at the next frame start.
/// </remarks>
public sealed class NativeMessageQueue
{
    private readonly Engine engine;
    private readonly ConcurrentQueue<(NativeMessage? Message, Action? Callback, int SentFrame)> queue = new();
    private readonly object gate = new();
    private readonly List<NativeMessage> sent = new();
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;

    public NativeMessageQueue(Engine engine)
    {
        this.engine = engine;
        engine.FrameStarted += Pump;
    }

    /// <summary>Every message sent so far, in order.</summary>
    public IReadOnlyList<NativeMessage> Sent
    {
        get
        {
            lock (gate)
                return sent.ToArray();
        }
    }

    public int PendingCount => queue.Count;

    public void Send(string objectName, string methodName, string? text = "")
    {
        var message = new NativeMessage(objectName, methodName, text ?? "");
        lock (gate)
            sent.Add(message);
        queue.Enqueue((message, null, CurrentFrame()));
    }

    public void Post(Action callback) => queue.Enqueue((null, callback, CurrentFrame()));

    /// <summary>The frame a main-thread sender is in; from another thread the next delivery may take it.</summary>
    private int CurrentFrame() => Environment.CurrentManagedThreadId == mainThreadId ? engine.Time.FrameCount : int.MinValue;

    private void Pump()
    {
        var frame = engine.Time.FrameCount;
        var count = queue.Count;
        for (var i = 0; i < count; i++)
        {
            if (!queue.TryPeek(out var item) || item.SentFrame >= frame)
                break;
            queue.TryDequeue(out _);
            try
            {
                if (item.Message is { } message)
                    Deliver(message);
                else
                    item.Callback!();
            }
            catch (Exception exception)
            {
                var what = item.Message is { } m ? $"Native message {m.MethodName} to '{m.ObjectName}'" : "A native callback";
                engine.Log.Write(LogLevel.Error, $"{what} failed: {exception}");
            }
        }
    }

    private void Deliver(NativeMessage message)
    {
        var receiver = FindActiveObject(message.ObjectName);
        if (receiver is null)
        {
            engine.Log.Write(LogLevel.Warning, $"Native message {message.MethodName} to '{message.ObjectName}': no such object.");
            return;
        }
        var delivered = false;
        foreach (var component in receiver.Components.ToArray())
        {
            if (!component.IsDestroyed && component is INativeMessageReceiver receiving)
                delivered |= receiving.NativeMessages.TryReceive(component, message.MethodName, message.Text);
        }
        if (!delivered)
            engine.Log.Write(LogLevel.Warning, $"Native message {message.MethodName} to '{message.ObjectName}' has no receiver.");
    }

    private SceneObject? FindActiveObject(string name)
    {
        var scenes = engine.Scenes;
        foreach (var scene in scenes.LoadedScenes.Prepend(scenes.Persistent))
        {
            foreach (var root in scene.RootObjects)
            {
                var found = Find(root, name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = Find(child.SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
