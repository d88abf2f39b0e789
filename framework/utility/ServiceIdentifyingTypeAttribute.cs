namespace Ambrel;

/// <summary>Marks the interface under which a service is registered and looked up.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
