namespace Ambrel;

/// <summary>Services that, when present, finish starting before the marked one; unlike required services they may be absent.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute(params string[] servicesTypeNames) => ServicesTypeNames = servicesTypeNames;

    public InitializeAfterServicesAttribute(params Type[] services) => ServicesTypeNames = services.Select(t => t.FullName!).ToArray();

    public string[] ServicesTypeNames { get; }
}
