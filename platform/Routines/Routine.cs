using System.Collections;
using Platform.Core;
using Platform.Timing;

namespace Platform.Routines;

/// <summary>
/// A running timed routine: an iterator that yields what it waits for (null for the next frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitForEndOfFrame"/>, another routine or iterator, an <see cref="IAwaitable"/>).
/// </summary>
public sealed class Routine : IAwaitable
{
    internal enum Phase
    {
        Frame,
        FixedStep,
        EndOfFrame,
    }

    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal Phase WaitPhase { get; private set; } = Phase.Frame;

    private double resumeAt;
    private int earliestFrame;
    private bool realTime;
    private Func<bool>? until;
    private IAwaitable? awaited;

    /// <summary>The routine waiting for this one to finish, resumed as soon as it does.</summary>
    internal Routine? Continuation { get; private set; }

    internal bool IsAwaiting(Routine other) => !IsDone && ReferenceEquals(awaited, other);

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    internal bool IsReady(Phase phase, Timing.EngineTime time)
    {
        if (IsDone || phase != WaitPhase)
            return false;
        if (phase == Phase.Frame && time.FrameCount < earliestFrame)
            return false;
        if (awaited is not null)
            return awaited.IsDone;
        if (until is not null)
            return until();
        var now = realTime ? time.UnscaledTime : time.Time;
        return now >= resumeAt - EngineTime.Epsilon;
    }

    /// <summary>
    /// Runs the routine to its next wait. A wait of the frame phase (next frame, seconds, a
    /// condition, an awaitable) is not checked before the frame pass of <paramref name="earliestFrame"/>.
    /// </summary>
    internal void Step(Timing.EngineTime time, int earliestFrame)
    {
        until = null;
        awaited = null;
        resumeAt = double.MinValue;
        WaitPhase = Phase.Frame;
        this.earliestFrame = earliestFrame;
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    realTime = false;
                    resumeAt = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    realTime = true;
                    resumeAt = time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    until = w.Condition;
                    return;
                case WaitWhile w:
                    until = () => !w.Condition();
                    return;
                case WaitForEndOfFrame:
                    WaitPhase = Phase.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    WaitPhase = Phase.FixedStep;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IAwaitable a:
                    awaited = a;
                    if (a is Routine child && !child.IsDone)
                        child.Continuation = this;
                    return;
                default:
                    return;
            }
        }
        IsDone = true;
    }
}
