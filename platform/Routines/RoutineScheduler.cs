using System.Collections;
using Platform.Core;
using Platform.Timing;

namespace Platform.Routines;

/// <summary>Runs the engine's timed routines at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly Engine engine;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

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
            if (r.IsReady(phase, time))
                Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine routine)
    {
        try
        {
            routine.Step(engine.Time);
        }
        catch (Exception e)
        {
            routine.Stop();
            engine.Log.Write(Diagnostics.LogLevel.Error, $"Routine of {routine.Owner}: {e}", routine.Owner.SceneObject);
        }
    }
}
