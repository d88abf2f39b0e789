using System.Collections;
using Platform.Core;
using Platform.Timing;

namespace Platform.Routines;

/// <summary>Runs the engine's timed routines at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly Engine engine;

    private bool inFrame;

    internal RoutineScheduler(Engine engine)
    {
        this.engine = engine;
        engine.FrameStarted += () => inFrame = true;
        engine.FrameEnded += () => inFrame = false;
    }

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on '{owner.SceneObject.Name}': the object is inactive.");
        var routine = new Routine(owner, body);
        routines.Add(routine);
        // Like any routine, it runs at once up to its first wait.
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner)
                r.Stop();
    }

    internal void StopAll(SceneObject owner)
    {
        foreach (var r in routines)
            if (r.Owner.SceneObject == owner)
                r.Stop();
    }

    internal void Run(Routine.Phase phase, EngineTime time)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            bool ready;
            try
            {
                // Conditions of WaitUntil and WaitWhile are user code too.
                ready = r.IsReady(phase, time);
            }
            catch (Exception e)
            {
                Fail(r, e);
                continue;
            }
            if (ready)
                Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine routine)
    {
        try
        {
            routine.Step(engine.Time, EarliestFramePass());
        }
        catch (Exception e)
        {
            Fail(routine, e);
        }
        // A routine that waited for this one goes on in the same pass, not a frame later.
        if (routine.IsDone && routine.Continuation is { } waiter && waiter.IsAwaiting(routine))
            Advance(waiter);
    }

    /// <summary>
    /// The first frame whose routine pass may resume a wait set up now. Inside a frame that is the
    /// next frame, so "yield return null" from Start or Update skips this frame's pass, which runs
    /// right after Update; a wait set up in a physics step or between frames (a test, the host,
    /// a FrameEnded hook) is checked in the coming pass.
    /// </summary>
    private int EarliestFramePass()
    {
        var time = engine.Time;
        return inFrame && !time.InFixedStep ? time.FrameCount + 1 : time.FrameCount;
    }

    private void Fail(Routine routine, Exception e)
    {
        routine.Stop();
        engine.Log.Write(Diagnostics.LogLevel.Error, $"Routine of {routine.Owner}: {e}", routine.Owner.SceneObject);
    }
}
