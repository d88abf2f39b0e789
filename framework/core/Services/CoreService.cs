namespace Ambrel;

/// <summary>A service that starts synchronously: it counts as started when <see cref="OnInitialize"/> returns true.</summary>
public abstract class CoreService : ICoreServiceBase
{
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            Log.ErrorFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }
        IsInitialized = OnInitialize();
    }

    public void Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.ErrorFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            return;
        }
        OnDeinitialize();
        IsInitialized = false;
    }

    /// <returns>Whether the service started.</returns>
    protected virtual bool OnInitialize() => true;

    protected virtual void OnDeinitialize()
    {
    }
}
