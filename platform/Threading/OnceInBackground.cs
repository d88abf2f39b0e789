namespace Platform.Threading;

/// <summary>
/// Work that runs at most once per process on a worker, started by the first caller who asks; a
/// caller that needs it done first can wait for it, if it was started at all. With the warm-ups
/// switched off (<see cref="WarmUps"/>) it never starts.
/// </summary>
public sealed class OnceInBackground(Action work)
{
    private readonly Lazy<Task> running = new(() => Task.Run(work), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts the work the first time; later calls do nothing.</summary>
    public void Start()
    {
        if (WarmUps.Enabled)
            _ = running.Value;
    }

    /// <summary>Waits for the work if it was started and has not ended yet.</summary>
    public void WaitIfStarted()
    {
        if (running.IsValueCreated)
            running.Value.Wait();
    }
}
