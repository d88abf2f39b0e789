namespace Ambrel;

/// <summary>
/// A service that finishes its start later: a subclass ends <see cref="OnInitialize"/> (now or in a
/// later frame) with <see cref="OnInitializationFinished"/>, and its tear-down with <see cref="OnDeinitialized"/>.
/// </summary>
public abstract class AsyncCoreService : IAsyncCoreService
{
    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public bool IsInitialized { get; private set; }

    public bool IsInitializing { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            Log.ErrorFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }
        IsInitializing = true;
        WillInitialize?.Invoke();
        OnInitialize();
    }

    public void Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.ErrorFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            return;
        }
        WillDeinitialize?.Invoke();
        OnDeinitialize();
    }

    protected abstract void OnInitialize();

    /// <summary>Ends the tear-down at once unless a subclass overrides it and calls <see cref="OnDeinitialized"/> later.</summary>
    protected virtual void OnDeinitialize() => OnDeinitialized();

    protected void OnInitializationFinished(bool result)
    {
        IsInitializing = false;
        IsInitialized = result;
        if (result)
            InitializationSucceeded?.Invoke();
        else
            InitializationFailed?.Invoke();
    }

    protected void OnDeinitialized()
    {
        IsInitialized = false;
        Deinitialized?.Invoke();
    }
}
