using System.Reflection;

namespace Ambrel;

/// <summary>A service kind whose implementing type is named in the services configuration under the kind's type key.</summary>
public sealed class TypeConfigurableCoreServiceInitializer(Type identifyingType, ServiceTypeKeyAttribute typeKey)
    : CoreServiceInitializer(null!, identifyingType)
{
    public ServiceTypeKeyAttribute TypeKey { get; } = typeKey;

    /// <summary>The configured name, or empty.</summary>
    public string ConfiguredTypeName { get; private set; } = "";

    public override void ResolveType(ServicesFacadeConfig config)
    {
        ConfiguredTypeName = ConfiguredName(config, TypeKey.TypeKey);
        if (string.IsNullOrWhiteSpace(ConfiguredTypeName))
        {
            ServiceType = TypeKey.DefaultType;
            return;
        }
        ServiceType = TypeLookup.Find(ConfiguredTypeName)
            ?? throw new CoreInitializationException(
                $"The reflected type {ConfiguredTypeName} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'");
        if (!IdentifyingType.IsAssignableFrom(ServiceType) || !typeof(ICoreServiceBase).IsAssignableFrom(ServiceType))
            throw new CoreInitializationException($"'{ServiceType.FullName}' is not an implementation of '{IdentifyingType.FullName}'. Invalid 'Services Facade Config'.");
    }

    private static string ConfiguredName(ServicesFacadeConfig config, string key)
    {
        var field = typeof(ServicesConfig).GetField(key, BindingFlags.Public | BindingFlags.Instance);
        if (field is not null)
            return field.GetValue(config.servicesConfig) as string ?? "";
        // Kinds added by other modules keep their key in the same table without a field of their own.
        return Core.Config?.GetProperty(ServicesFacadeConfig.ConfigKey + "/servicesConfig/" + key)?.Value ?? "";
    }
}
