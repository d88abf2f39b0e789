namespace Ambrel;

/// <summary>Whether a failed start of the marked service fails the start of the whole framework.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ServiceInitializationConfigurationAttribute(bool failCoreInitializationOnServiceInitializationFail = true) : Attribute
{
    public bool FailCoreInitializationOnServiceInitializationFail { get; } = failCoreInitializationOnServiceInitializationFail;
}
