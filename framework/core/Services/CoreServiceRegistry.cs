namespace Ambrel;

/// <summary>
/// The service classes the program contains, kept by the current run's framework. Modules
/// register their services here, so that the framework never has to scan every type of the process.
/// </summary>
public static class CoreServiceRegistry
{
    public static IReadOnlyList<Type> ServiceTypes => FrameworkContext.Required.ServiceTypes;

    public static void Register<T>() where T : class, ICoreServiceBase => Register(typeof(T));

    public static void Register(Type serviceType) => FrameworkContext.Required.RegisterService(serviceType);
}
