namespace Platform.Core;

// The run side of the engine: entering its run, the parts of the run that worker threads read as
// well, and the run's HTTP client.
public sealed partial class Engine
{
    private static readonly AsyncLocal<Engine?> entered = new();

    /// <summary>
    /// The engine of the run entered on the calling flow, or null outside a run. Work that a flow
    /// starts (threads, thread-pool items, awaits, timers) carries its run along, so a worker of a
    /// run sees that run and no other; nothing falls back to an engine made elsewhere.
    /// </summary>
    public static Engine? Current => entered.Value;

    /// <summary>The engine of the current run, for what cannot be done outside one.</summary>
    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    public static Engine Required => entered.Value ?? throw new InvalidOperationException(NoRunMessage);

    public const string NoRunMessage = "No run is entered on this flow: enter the run's engine first.";

    /// <summary>The thread that made the engine: its main thread, which runs its frames and owns its systems.</summary>
    public int MainThreadId { get; }

    /// <summary>Whether the calling thread is the engine's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    private readonly object sharedGate = new();
    private object?[] shared = new object?[SharedSlot.Initial];
    private HttpClient? http;

    /// <summary>
    /// A per-engine part of the run that worker threads read too (the framework's context, say),
    /// made once by <paramref name="create"/> on first use; any thread.
    /// </summary>
    /// <remarks>
    /// A lookup is an array read, as cheap as a field: the logging facade finds the framework this
    /// way for every message, including the ones it rejects.
    /// </remarks>
    public T GetShared<T>(Func<Engine, T> create) where T : class
    {
        var index = SharedSlot.Of<T>.Index;
        var slots = Volatile.Read(ref shared);
        return index < slots.Length && slots[index] is T part ? part : CreateShared(index, create);
    }

    /// <summary>The shared part of type T if one was made; never makes one. Any thread.</summary>
    public T? FindShared<T>() where T : class
    {
        var index = SharedSlot.Of<T>.Index;
        var slots = Volatile.Read(ref shared);
        return index < slots.Length ? slots[index] as T : null;
    }

    private T CreateShared<T>(int index, Func<Engine, T> create) where T : class
    {
        lock (sharedGate)
        {
            if (index < shared.Length && shared[index] is T made)
                return made;
            var part = create(this);
            // The table is read afresh: making the part may have added others.
            var slots = new object?[Math.Max(index + 1, shared.Length)];
            Array.Copy(shared, slots, shared.Length);
            slots[index] = part;
            Volatile.Write(ref shared, slots);
            return part;
        }
    }

    /// <summary>
    /// The run's HTTP client: one connection pool for every request of the run, gone with it. It
    /// sets no overall time limit; each caller bounds its own requests. Any thread.
    /// </summary>
    public HttpClient Http
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return LazyInitializer.EnsureInitialized(ref http, static () =>
                new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { Timeout = Timeout.InfiniteTimeSpan });
        }
    }

    /// <summary>Makes this engine's run the calling flow's until the scope is disposed; the flow's previous run comes back then.</summary>
    /// <remarks>Enter from synchronous code (a host's run, a fixture's constructor): an async method's changes to its flow end with it.</remarks>
    public RunScope Enter()
    {
        var previous = entered.Value;
        entered.Value = this;
        return new RunScope(this, previous);
    }

    /// <summary>While alive, the engine is the run of the flow that entered it.</summary>
    public readonly struct RunScope : IDisposable
    {
        private readonly Engine? engine;
        private readonly Engine? previous;

        internal RunScope(Engine engine, Engine? previous)
        {
            this.engine = engine;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (engine is not null && ReferenceEquals(entered.Value, engine))
                entered.Value = previous;
        }
    }
}
