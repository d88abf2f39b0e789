namespace Ambrel;

/// <summary>A service whose start and tear-down finish later, reported through its events on the main thread.</summary>
public interface IAsyncCoreService : ICoreServiceBase
{
    event Action? WillInitialize;

    event Action? InitializationSucceeded;

    event Action? InitializationFailed;

    event Action? WillDeinitialize;

    event Action? Deinitialized;
}
