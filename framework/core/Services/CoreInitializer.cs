using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using Ambrel.Data;
using Platform.Core;

namespace Ambrel;

/// <summary>
/// Builds the service list of a facade, orders it by dependencies, starts the services one after
/// another and tears them down in reverse. It runs on the main thread and keeps a single index:
/// an asynchronous service continues the start from its completion event.
/// </summary>
public sealed class CoreInitializer
{
    private readonly Type facadeType;
    private readonly Func<IEnumerable<Type>> serviceTypes;
    private readonly PropertyInfo[] facadeProperties;
    private readonly PropertyInfo? remoteConfigHandlerProperty;
    private List<CoreServiceInitializer> services = new();
    private Action<bool>? pendingInitializationCallback;
    private int currentlyInitializedServiceIndex;

    public CoreInitializer([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type facadeType, Func<IEnumerable<Type>>? serviceTypes = null)
    {
        this.facadeType = facadeType;
        this.serviceTypes = serviceTypes ?? (() => CoreServiceRegistry.ServiceTypes);
        facadeProperties = facadeType.GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.CanWrite && p.PropertyType.IsInterface && typeof(ICoreServiceBase).IsAssignableFrom(p.PropertyType))
            .ToArray();
        remoteConfigHandlerProperty = facadeType.GetProperty("RemoteConfigHandler", BindingFlags.Public | BindingFlags.Static);
    }

    public bool IsInitialized { get; private set; }

    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    public Config? Config { get; private set; }

    public ServicesFacadeConfig? ServicesConfig { get; private set; }

    public IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    /// <summary>The services in start order.</summary>
    public IReadOnlyList<CoreServiceInitializer> Services => services;

    public void Initialize(Config config, Action<bool> callback)
    {
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }
        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }
        IsInitializing = true;
        pendingInitializationCallback = callback;
        Config = config;
        ServicesConfig = config.GetDeserializedPropertyTree<ServicesFacadeConfig>(ServicesFacadeConfig.ConfigKey);

        if (!string.IsNullOrWhiteSpace(ServicesConfig.remoteConfigHandlerTypeName) && remoteConfigHandlerProperty is not null)
        {
            try
            {
                RemoteConfigHandler ??= CreateRemoteConfigHandler(ServicesConfig.remoteConfigHandlerTypeName);
            }
            catch (CoreInitializationException exception)
            {
                Log.Error(exception.Message);
                OnInitializationFinished(false);
                return;
            }
            remoteConfigHandlerProperty.SetValue(null, RemoteConfigHandler);
            if (ServicesConfig.waitForRemoteConfig)
            {
                var continued = false;
                RemoteConfigHandler.Initialize(() =>
                {
                    if (continued)
                        return;
                    continued = true;
                    StartServices();
                });
                return;
            }
            RemoteConfigHandler.Initialize(static () => { });
        }
        StartServices();
    }

    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        IsDeinitializing = true;
        DeinitializeFrom(services.Count - 1, clearServiceInstances, callback);
    }

    private void StartServices()
    {
        try
        {
            InitializeServices();
        }
        catch (CoreInitializationException exception)
        {
            Log.Error(exception.Message);
            OnInitializationFinished(false);
            return;
        }
        currentlyInitializedServiceIndex = 0;
        InitializeSequential();
    }

    /// <summary>Builds, checks and orders the service list; every configuration error is thrown before any service runs.</summary>
    private void InitializeServices()
    {
        var diagnostics = Config!.GetDeserializedPropertyTree<DiagnosticsConfig>(DiagnosticsConfig.ConfigKey);
        Core.ThrowExceptions = diagnostics.throwExceptions;

        var previous = services.ToDictionary(s => s.IdentifyingType);
        var built = new List<CoreServiceInitializer>();
        foreach (var group in serviceTypes().GroupBy(IdentifyingTypeOf))
        {
            var identifying = group.Key;
            var classes = group.ToList();
            var typeKey = classes.Select(c => c.GetCustomAttribute<ServiceTypeKeyAttribute>()).FirstOrDefault(a => a is not null)
                ?? identifying.GetCustomAttribute<ServiceTypeKeyAttribute>();
            CoreServiceInitializer initializer;
            if (typeKey is not null)
                initializer = new TypeConfigurableCoreServiceInitializer(identifying, typeKey);
            else if (classes.Count == 1)
                initializer = new CoreServiceInitializer(classes[0], identifying);
            else
                throw new CoreInitializationException($"Cannot Initialize Service of type {identifying.FullName}. No 'ServiceTypeKeyAttribute' found on it.");
            initializer.ResolveType(ServicesConfig!);
            if (initializer.ServiceType is null)
                continue;
            // Instances survive a tear-down that keeps them, so the next start reuses them.
            if (previous.TryGetValue(identifying, out var old) && old.ServiceType == initializer.ServiceType)
                initializer.Instance = old.Instance;
            initializer.FacadeProperty = facadeProperties.FirstOrDefault(p => p.PropertyType == identifying)
                ?? facadeProperties.FirstOrDefault(p => p.PropertyType.IsAssignableFrom(initializer.ServiceType));
            built.Add(initializer);
        }

        foreach (var initializer in built)
            ResolveDependencies(initializer, built);
        services = Order(built);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
    private static Type IdentifyingTypeOf(Type serviceClass) =>
        serviceClass.GetInterfaces().FirstOrDefault(i => i.IsDefined(typeof(ServiceIdentifyingTypeAttribute), false))
        ?? serviceClass;

    private static void ResolveDependencies(CoreServiceInitializer initializer, List<CoreServiceInitializer> all)
    {
        var type = initializer.ServiceType!;
        var missing = new List<string>();
        var redundant = new List<(string Name, List<CoreServiceInitializer> Implementations)>();
        foreach (var name in type.GetCustomAttributes<RequiredServicesAttribute>().SelectMany(a => a.RequiredServicesTypeNames))
        {
            var required = TypeLookup.Find(name);
            var matches = required is null ? [] : all.Where(s => Provides(s, required)).ToList();
            if (matches.Count == 0)
                missing.Add(name);
            else if (matches.Count > 1)
                redundant.Add((name, matches));
            else
                initializer.RequiredTypes.Add(required!);
        }
        foreach (var name in type.GetCustomAttributes<InitializeAfterServicesAttribute>().SelectMany(a => a.ServicesTypeNames))
        {
            if (TypeLookup.Find(name) is { } after)
                initializer.InitializeAfterTypes.Add(after);
        }
        if (missing.Count == 0 && redundant.Count == 0)
            return;

        var message = new StringBuilder("Cannot Initialize Core. Services required by '").Append(initializer.Name).Append("' are not set up correctly.");
        if (missing.Count > 0)
        {
            message.Append("\nMissing required services: ");
            foreach (var name in missing)
                message.Append('\'').Append(name).Append("', ");
        }
        if (redundant.Count > 0)
        {
            message.Append("\nRedundant implementations found of required service types:");
            foreach (var (name, implementations) in redundant)
                message.Append('\'').Append(name).Append("': ").Append(string.Join(", ", implementations.Select(i => i.Name)));
        }
        message.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.");
        throw new CoreInitializationException(message.ToString());
    }

    private static bool Provides(CoreServiceInitializer service, Type wanted) =>
        wanted == service.IdentifyingType || wanted.IsAssignableFrom(service.ServiceType);

    /// <summary>A stable depth-first order: every service after the services it requires or follows.</summary>
    private static List<CoreServiceInitializer> Order(List<CoreServiceInitializer> all)
    {
        var ordered = new List<CoreServiceInitializer>();
        var done = new HashSet<CoreServiceInitializer>();
        var path = new List<CoreServiceInitializer>();

        void Visit(CoreServiceInitializer service)
        {
            if (done.Contains(service))
                return;
            var at = path.IndexOf(service);
            if (at >= 0)
            {
                var cycle = string.Join(" -> ", path.Skip(at).Append(service).Select(s => s.Name));
                var inner = new InvalidOperationException("Services depend on each other: " + cycle);
                throw new CoreInitializationException(
                    "Core initialization failed. Cyclic dependency between services found. " + $"Details can be found in inner exception:\n'{inner.Message}'",
                    inner);
            }
            path.Add(service);
            foreach (var dependency in service.RequiredTypes.Concat(service.InitializeAfterTypes))
            {
                foreach (var provider in all.Where(s => Provides(s, dependency)))
                    Visit(provider);
            }
            path.RemoveAt(path.Count - 1);
            done.Add(service);
            ordered.Add(service);
        }

        foreach (var service in all)
            Visit(service);
        return ordered;
    }

    private void InitializeSequential()
    {
        while (currentlyInitializedServiceIndex < services.Count)
        {
            var service = services[currentlyInitializedServiceIndex];
            Log.InfoFormat("Initialize service of type '{0}'", service.Name);
            ICoreServiceBase instance;
            try
            {
                instance = service.CreateServiceInstance();
            }
            catch (CoreInitializationException exception)
            {
                Log.Error(exception.Message);
                OnInitializationFinished(false);
                return;
            }
            service.FacadeProperty?.SetValue(null, instance);

            if (instance.IsInitialized)
            {
                currentlyInitializedServiceIndex++;
                continue;
            }

            if (instance is IAsyncCoreService asyncService)
            {
                Log.InfoFormat("Will initialize service async: {0}", service.Name);
                void Succeeded()
                {
                    Unsubscribe();
                    currentlyInitializedServiceIndex++;
                    InitializeSequential();
                }
                void Failed()
                {
                    Unsubscribe();
                    if (OnServiceFailed(service))
                        InitializeSequential();
                }
                void Unsubscribe()
                {
                    asyncService.InitializationSucceeded -= Succeeded;
                    asyncService.InitializationFailed -= Failed;
                }
                asyncService.InitializationSucceeded += Succeeded;
                asyncService.InitializationFailed += Failed;
                if (!TryStart(service, instance))
                {
                    Unsubscribe();
                    if (OnServiceFailed(service))
                        InitializeSequential();
                }
                return;
            }

            Log.InfoFormat("Will initialize service synch: {0}", service.Name);
            if (!TryStart(service, instance) || !instance.IsInitialized)
            {
                if (!OnServiceFailed(service))
                    return;
                continue;
            }
            currentlyInitializedServiceIndex++;
        }
        OnInitializationFinished(true);
    }

    private static bool TryStart(CoreServiceInitializer service, ICoreServiceBase instance)
    {
        try
        {
            instance.Initialize();
            return true;
        }
        catch (Exception exception) when (!Core.ThrowExceptions)
        {
            Log.ErrorFormat("Exception while initializing service '{0}':\n{1}", service.Name, exception);
            return false;
        }
    }

    /// <returns>Whether the start goes on with the next service.</returns>
    private bool OnServiceFailed(CoreServiceInitializer service)
    {
        var ignored = !service.FailCoreOnFailure ||
            (ServicesConfig?.ignoredInitializationFailureTypes.Contains(service.ServiceType!.FullName!) ?? false);
        if (ignored)
        {
            currentlyInitializedServiceIndex++;
            return true;
        }
        Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", service.Name);
        OnInitializationFinished(false);
        return false;
    }

    private void OnInitializationFinished(bool result)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", facadeType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        var callback = pendingInitializationCallback;
        pendingInitializationCallback = null;
        callback?.Invoke(result);
    }

    private void DeinitializeFrom(int index, bool clearServiceInstances, Action? callback)
    {
        for (; index >= 0; index--)
        {
            var service = services[index];
            var instance = service.Instance;
            if (instance is null || !instance.IsInitialized)
                continue;
            Log.InfoFormat("Deinitialize service of type '{0}'", service.Name);
            if (instance is IAsyncCoreService asyncService)
            {
                var next = index - 1;
                var finished = false;
                void Done()
                {
                    asyncService.Deinitialized -= Done;
                    finished = true;
                    DeinitializeFrom(next, clearServiceInstances, callback);
                }
                asyncService.Deinitialized += Done;
                instance.Deinitialize();
                if (!finished && !instance.IsInitialized)
                {
                    // The service ended without raising its event; do not wait for it.
                    asyncService.Deinitialized -= Done;
                    continue;
                }
                return;
            }
            instance.Deinitialize();
        }
        FinishDeinitialization(clearServiceInstances, callback);
    }

    private void FinishDeinitialization(bool clearServiceInstances, Action? callback)
    {
        void Done()
        {
            if (clearServiceInstances)
            {
                foreach (var service in services)
                {
                    service.FacadeProperty?.SetValue(null, null);
                    service.Instance = null;
                }
                services.Clear();
                if (remoteConfigHandlerProperty is not null && RemoteConfigHandler is not null)
                    remoteConfigHandlerProperty.SetValue(null, null);
                RemoteConfigHandler = null;
            }
            IsInitialized = false;
            IsInitializing = false;
            IsDeinitializing = false;
            callback?.Invoke();
        }

        if (RemoteConfigHandler is { } handler)
            handler.Deinitialize(Done);
        else
            Done();
    }

    private static IRemoteConfigHandler CreateRemoteConfigHandler(string typeName)
    {
        var type = TypeLookup.Find(typeName)
            ?? throw new CoreInitializationException(
                $"The reflected type {typeName} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'");
        if (!typeof(IRemoteConfigHandler).IsAssignableFrom(type))
            throw new CoreInitializationException($"'{type.FullName}' is not an implementation of '{typeof(IRemoteConfigHandler).FullName}'. Invalid 'Services Facade Config'.");
        return (IRemoteConfigHandler)Activator.CreateInstance(type)!;
    }
}
