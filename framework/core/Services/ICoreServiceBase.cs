namespace Ambrel;

/// <summary>The contract of every framework service; only the registry starts and stops them.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
