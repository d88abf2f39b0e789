using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input for the headless host and tests: the state set here holds until changed; queued steps
/// apply one per frame, so a press, a move and a release can land on consecutive frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot state = new();
    private readonly Queue<Action<ScriptedInput>> steps = new();

    public int PendingSteps => steps.Count;

    public void SetPointer(Vector2 position, bool held)
    {
        state.PointerPosition = position;
        state.PointerHeld = held;
    }

    public void MovePointer(Vector2 position) => state.PointerPosition = position;

    public void SetKey(Key key, bool held)
    {
        if (held)
            state.KeysHeld.Add(key);
        else
            state.KeysHeld.Remove(key);
    }

    /// <summary>Queues a change to apply at the start of a later frame, one queued step per frame.</summary>
    public void Enqueue(Action<ScriptedInput> step) => steps.Enqueue(step);

    public void Poll(InputSnapshot into)
    {
        if (steps.TryDequeue(out var step))
            step(this);
        into.CopyFrom(state);
    }
}
