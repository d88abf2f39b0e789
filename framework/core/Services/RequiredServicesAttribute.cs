namespace Ambrel;

/// <summary>Services that must exist, and start first, for the marked one to work; given as types or full type names.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequiredServicesAttribute : Attribute
{
    public RequiredServicesAttribute(params string[] requiredServicesTypeNames) => RequiredServicesTypeNames = requiredServicesTypeNames;

    public RequiredServicesAttribute(params Type[] requiredServices) =>
        RequiredServicesTypeNames = requiredServices.Select(t => t.FullName!).ToArray();

    public string[] RequiredServicesTypeNames { get; }
}
