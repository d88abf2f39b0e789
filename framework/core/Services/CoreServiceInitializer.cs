using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Core;

namespace Ambrel;

/// <summary>One service of the registry: its types, its instance, its facade slot and what it must follow.</summary>
public class CoreServiceInitializer
{
    public CoreServiceInitializer(Type serviceType, Type identifyingType)
    {
        ServiceType = serviceType;
        IdentifyingType = identifyingType;
    }

    /// <summary>The concrete type; for a configurable kind it is set when the configuration is read.</summary>
    public Type? ServiceType { get; protected set; }

    /// <summary>The interface (or class) the service is known by.</summary>
    public Type IdentifyingType { get; }

    public ICoreServiceBase? Instance { get; internal set; }

    public IAsyncCoreService? AsyncInstance => Instance as IAsyncCoreService;

    /// <summary>The facade's static property that exposes this service, if the kind has one.</summary>
    public PropertyInfo? FacadeProperty { get; internal set; }

    public List<Type> RequiredTypes { get; } = new();

    public List<Type> InitializeAfterTypes { get; } = new();

    public bool IsServiceInitialized => Instance?.IsInitialized == true;

    public string Name => (ServiceType ?? IdentifyingType).FullName ?? (ServiceType ?? IdentifyingType).Name;

    /// <summary>Whether a failed start of this service fails the framework's start.</summary>
    public bool FailCoreOnFailure =>
        ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>()?.FailCoreInitializationOnServiceInitializationFail ?? true;

    /// <summary>Settles the concrete type before anything starts; configuration errors are thrown here.</summary>
    public virtual void ResolveType(ServicesFacadeConfig config)
    {
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = OwnAssemblies.KeptWhole)]
    public virtual ICoreServiceBase CreateServiceInstance()
    {
        if (Instance is not null)
            return Instance;
        var type = ServiceType ?? throw new CoreInitializationException($"Cannot Initialize Service of type {IdentifyingType.FullName}. No 'ServiceTypeKeyAttribute' found on it.");
        if (!IdentifyingType.IsAssignableFrom(type) || !typeof(ICoreServiceBase).IsAssignableFrom(type))
            throw new CoreInitializationException($"'{type.FullName}' is not an implementation of '{IdentifyingType.FullName}'. Invalid 'Services Facade Config'.");
        Instance = (ICoreServiceBase)Activator.CreateInstance(type)!;
        return Instance;
    }
}
