namespace Ambrel;

/// <summary>Framework-level input.</summary>
[ServiceIdentifyingType]
public interface IInputService : ICoreServiceBase
{
}
