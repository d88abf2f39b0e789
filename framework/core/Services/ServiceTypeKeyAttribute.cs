namespace Ambrel;

/// <summary>The key in the services configuration that names the implementing type, and the type used when it is empty.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true)]
public sealed class ServiceTypeKeyAttribute(string typeKey, Type? defaultType = null) : Attribute
{
    public string TypeKey { get; } = typeKey;

    public Type? DefaultType { get; } = defaultType;
}
